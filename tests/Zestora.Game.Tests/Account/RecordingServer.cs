using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>One request as it reached the server.</summary>
internal sealed record RecordedRequest(string Method, string Path, string? ContentType, byte[] Body, string[] HeaderNames)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// An HTTP server on loopback that keeps every request and answers with what the test says: a
/// fixed reply per path, or the real game server's answer (so a test sees which calls the game made).
/// </summary>
internal sealed class RecordingServer : IDisposable
{
    private readonly LoopbackListener listener;
    private readonly ConcurrentQueue<RecordedRequest> requests = new();
    private readonly ConcurrentDictionary<string, (int Status, string Body)> replies = new(StringComparer.Ordinal);
    private readonly GameServerFixture? forwardTo;
    private readonly HttpClient forwarder = new();

    public RecordingServer(GameServerFixture? forwardTo = null)
    {
        this.forwardTo = forwardTo;
        listener = new LoopbackListener(AnswerAsync);
    }

    public int Port => listener.Port;

    public string Origin => listener.Origin;

    public IReadOnlyList<RecordedRequest> Requests => requests.ToArray();

    public IReadOnlyList<string> Paths => requests.Select(r => r.Path).ToArray();

    /// <summary>Answers every request for <paramref name="path"/> so from now on.</summary>
    public void Reply(string path, int status, string body) => replies[path] = (status, body);

    public void Dispose()
    {
        listener.Dispose();
        forwarder.Dispose();
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var request = context.Request;
        using var body = new MemoryStream();
        await request.InputStream.CopyToAsync(body);
        var path = request.Url!.AbsolutePath;
        requests.Enqueue(new RecordedRequest(request.HttpMethod, path, request.ContentType, body.ToArray(), request.Headers.AllKeys!));

        var (status, text) = await ReplyTo(path, body.ToArray(), request.ContentType);
        var response = context.Response;
        response.StatusCode = status;
        try
        {
            if (status is not (204 or 304))
            {
                var payload = Encoding.UTF8.GetBytes(text);
                response.ContentType = "application/json; charset=utf-8";
                response.ContentLength64 = payload.Length;
                await response.OutputStream.WriteAsync(payload);
            }

            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
        {
        }
    }

    private async Task<(int, string)> ReplyTo(string path, byte[] body, string? contentType)
    {
        if (replies.TryGetValue(path, out var fixedReply))
        {
            return fixedReply;
        }

        if (forwardTo is null)
        {
            return (404, "");
        }

        try
        {
            using var content = new ByteArrayContent(body);
            content.Headers.TryAddWithoutValidation("Content-Type", contentType ?? "application/json");
            using var answer = await forwarder.PostAsync(new Uri(forwardTo.BaseAddress, path), content);
            return ((int)answer.StatusCode, await answer.Content.ReadAsStringAsync());
        }
        catch (HttpRequestException)
        {
            // The real server is down: the game sees a connection that breaks without an answer.
            return (502, "");
        }
    }
}
