using System.Net;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// Where the game server and the connectivity probe are: settings the host gives (the desktop
/// host from --server and --probe, tests from their own server). A server origin must be HTTPS
/// unless it is a loopback address, since every body carries the player's credential; any other
/// origin is refused, said once in the diagnostic log, and every call then fails as a call with
/// no network would. The probe defaults to the server's own host and port.
/// </summary>
public static class ServerSettings
{
    private static string apiRoot = "";
    private static string? serverHost;
    private static int serverPort;
    private static string? probeHost;
    private static int probePort;
    private static string? refusal;
    private static TimeSpan requestTimeout = Zestora.Engine.WebRequest.DefaultTimeout;

    /// <summary>The origin followed by "/api"; empty when none is set or the one given was refused.</summary>
    public static string ApiRoot
    {
        get
        {
            ReportRefusal();
            return apiRoot;
        }
    }

    /// <summary>The probe's host; null when there is nothing to probe (no server and no probe set).</summary>
    public static string? ProbeHost => probeHost ?? serverHost;

    public static int ProbePort => probeHost is not null ? probePort : serverPort;

    /// <summary>Sets the game server's origin ("https://host[:port]", or "http://" on loopback); false when refused.</summary>
    public static bool SetServer(string origin)
    {
        ArgumentNullException.ThrowIfNull(origin);
        apiRoot = "";
        refusal = null;
        serverHost = null;
        serverPort = 0;

        if (!Uri.TryCreate(origin.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Refuse($"The game server address \"{origin}\" is not an http or https address; no call will reach a server.");
            return false;
        }

        // Reachable even when refused: probing the named host tells the player nothing about anyone else.
        serverHost = uri.IdnHost;
        serverPort = uri.Port;
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
        {
            Refuse($"The game server {uri.GetLeftPart(UriPartial.Authority)} is plain http on an address that is not loopback; "
                + "the player's credential would cross the network in clear text, so no call will be sent. Use https.");
            return false;
        }

        apiRoot = uri.GetLeftPart(UriPartial.Path).TrimEnd('/') + Zestora.Protocol.ApiPaths.Root;
        return true;
    }

    /// <summary>How long a call waits for its answer before it counts as failed.</summary>
    public static TimeSpan RequestTimeout => requestTimeout;

    public static void SetRequestTimeout(TimeSpan timeout)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(timeout, TimeSpan.Zero);
        requestTimeout = timeout;
    }

    /// <summary>Probes this host and port instead of the server's own.</summary>
    public static void SetProbe(string host, int port)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(host);
        ArgumentOutOfRangeException.ThrowIfLessThan(port, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        probeHost = host.Trim('[', ']');
        probePort = port;
    }

    internal static void Reset()
    {
        apiRoot = "";
        serverHost = null;
        serverPort = 0;
        probeHost = null;
        probePort = 0;
        refusal = null;
        requestTimeout = Zestora.Engine.WebRequest.DefaultTimeout;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.IdnHost.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address));

    private static void Refuse(string why)
    {
        refusal = why;
        ReportRefusal();
    }

    // The host may give its settings before the engine (and so the log) exists; say it at the first chance.
    private static void ReportRefusal()
    {
        if (refusal is not null && Zestora.Engine.Engine.HasCurrent)
        {
            GameLog.Write(refusal);
            refusal = null;
        }
    }
}
