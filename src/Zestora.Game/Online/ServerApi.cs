using System.Collections;
using System.Text.Json.Serialization.Metadata;
using Zestora.Engine;
using Zestora.Protocol;

namespace Zestora.Game;

/// <summary>
/// The one way the game calls its server: each call is a method here that makes the request
/// (a POST of the call's record as JSON to its path under <see cref="Config.BASE_API_URL"/>), and
/// <see cref="Send"/> is the routine that sends one and hands it, finished, to its handler.
/// A call succeeded when an HTTP answer came with status exactly 200; any other status, 2xx
/// included, and any answer over <see cref="MaxAnswerBytes"/> are failures.
/// </summary>
public static class ServerApi
{
    /// <summary>The longest answer read; a longer one is dropped as it arrives and the call fails.</summary>
    public const int MaxAnswerBytes = 1024 * 1024;

    private static ProtocolJson Json => ProtocolJson.Default;

    public static WebRequest Login(string authHash) => Post(ApiPaths.Login, Hash(authHash), Json.PlayerAuthHash);

    /// <param name="requestId">A fresh random hash; the server names the new account in its answer.</param>
    public static WebRequest RegisterGuest(string requestId) => Post(ApiPaths.RegisterGuest, Hash(requestId), Json.PlayerAuthHash);

    public static WebRequest UserGet(string authHash) => Post(ApiPaths.UserGet, Hash(authHash), Json.PlayerAuthHash);

    public static WebRequest Play(string authHash) => Post(ApiPaths.Play, Hash(authHash), Json.PlayerAuthHash);

    /// <summary>A collect exactly as its body was kept (see <see cref="CollectOutbox"/>): the bytes sent are the ones stored.</summary>
    public static WebRequest Collect(string bodyJson) => Request(Config.BASE_API_URL + ApiPaths.Collect, bodyJson);

    public static WebRequest GameLevel(string authHash, long gameId, int level) =>
        Post(ApiPaths.GameLevel, new GameLevel { authHash = authHash, gameId = gameId, level = level }, Json.GameLevel);

    public static WebRequest CashoutRequest(CashoutRequestData data) => Post(ApiPaths.CashoutRequest, data, Json.CashoutRequestData);

    public static WebRequest LeaderboardReport(string authHash, string leaderboardId, long score) =>
        Post(ApiPaths.LeaderboardReport, new LeaderboardReport { authHash = authHash, leaderboardId = leaderboardId, score = score }, Json.LeaderboardReport);

    public static WebRequest LeaderboardTop(string leaderboardId, int limit) =>
        Post(ApiPaths.LeaderboardTop, new LeaderboardTopRequest { leaderboardId = leaderboardId, limit = limit }, Json.LeaderboardTopRequest);

    /// <summary>A POST of <paramref name="bodyJson"/> to <paramref name="url"/>, as every call is made; not yet sent.</summary>
    public static WebRequest Request(string url, string bodyJson)
    {
        var request = WebRequest.Post(url, bodyJson);
        request.SetRequestHeader("Content-Type", "application/json");
        request.maxAnswerBytes = MaxAnswerBytes;
        request.timeout = ServerSettings.RequestTimeout;
        return request;
    }

    /// <summary>Sends the request, waits for it, hands it to <paramref name="done"/> and releases it.</summary>
    public static IEnumerator Send(WebRequest request, Action<WebRequest> done)
    {
        using (request)
        {
            yield return request.Send();
            done(request);
        }
    }

    /// <summary>An HTTP answer with status 200, nothing else.</summary>
    public static bool IsSuccess(WebRequest request) => !request.isNetworkError && request.responseCode == 200;

    /// <summary>The answer's record when the call succeeded and its body is that record.</summary>
    public static bool TryRead<T>(WebRequest request, JsonTypeInfo<T> answer, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? record)
        where T : class
    {
        record = null;
        return IsSuccess(request) && ProtocolJson.TryRead(request.text, answer, out record);
    }

    /// <summary>What the server said when it refused the call; null when it said nothing readable (or nothing at all).</summary>
    public static string? RefusalText(WebRequest request) =>
        Refusal(request)?.description is { } description && !string.IsNullOrWhiteSpace(description) ? description : null;

    /// <summary>
    /// The server judged the call and would judge it the same way again: a 4xx answer other than
    /// 408 (the request came too slowly) and 429 (too many requests), which are worth another try.
    /// </summary>
    public static bool IsRefusal(WebRequest request) =>
        !request.isNetworkError && request.responseCode is >= 400 and < 500 and not 408 and not 429;

    /// <summary>The <c>error.type</c> of a refusal's record; null when the answer carries none.</summary>
    public static string? RefusalType(WebRequest request) => Refusal(request)?.type;

    private static WebRequest Post<T>(string path, T record, JsonTypeInfo<T> info) =>
        Request(Config.BASE_API_URL + path, ProtocolJson.Write(record, info));

    private static RequestErrorDetails? Refusal(WebRequest request) =>
        !request.isNetworkError && ProtocolJson.TryRead(request.text, Json.RequestError, out var refusal) ? refusal.error : null;

    private static PlayerAuthHash Hash(string authHash) => new() { authHash = authHash };
}
