using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.HttpOverrides;

namespace Zestora.Server.Http;

/// <summary>
/// Behind a TLS-terminating proxy the connection is the proxy's: the client's address and scheme
/// are taken from its X-Forwarded-For and X-Forwarded-Proto, from the proxies the operator named
/// and no one else. Rate limits, sign-in limits and the audit trail then see the real client.
/// </summary>
internal static class KnownProxies
{
    public static WebApplication UseKnownProxies(this WebApplication app, GameServerOptions options)
    {
        if (options.KnownProxies.Count == 0)
        {
            return app;
        }
        var forwarded = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto,
            ForwardLimit = 1,
        };
        // Trust these proxies only, not the loopback ones trusted by default.
        forwarded.KnownIPNetworks.Clear();
        forwarded.KnownProxies.Clear();
        foreach (var proxy in options.KnownProxies)
        {
            forwarded.KnownProxies.Add(proxy);
        }
        app.UseForwardedHeaders(forwarded);
        return app;
    }
}
