using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Zestora.Server.Tests.Support;

/// <summary>A self-signed certificate for 127.0.0.1, valid today, written where the server's Kestrel settings can name it.</summary>
public static class TestCertificate
{
    public const string Password = "secret";

    public static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
    }

    /// <summary>Saves the certificate beside <paramref name="database"/> and points the options' default certificate at it.</summary>
    public static async Task UseAsync(X509Certificate2 certificate, GameServerOptions options, string database)
    {
        var pfx = Path.Combine(Path.GetDirectoryName(database)!, "server.pfx");
        await File.WriteAllBytesAsync(pfx, certificate.Export(X509ContentType.Pfx, Password));
        options.Configuration["Kestrel:Certificates:Default:Path"] = pfx;
        options.Configuration["Kestrel:Certificates:Default:Password"] = Password;
    }
}
