using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Zestora.Game;

namespace Zestora.Testing;

/// <summary>
/// An HTTP proxy on loopback in front of a game server that fails on purpose: per path (or for
/// every path) it answers 500, holds the request without ever answering, passes the request on
/// and then drops the connection before the answer (the server acted, the game hears nothing),
/// answers 200 with a body that is not JSON, or answers as a server out of database connections. With no fault set it passes requests and answers
/// through. It keeps every request it saw with the fault it met. <see cref="Use"/> points the
/// game at it; the proxy also accepts the connectivity probe, so the game believes the network up.
/// </summary>
public sealed class FaultProxy : IDisposable
{
    public const string Garbage = "<html><body>502 Bad Gateway</body></html>";

    private readonly LoopbackListener listener;
    private readonly HttpClient forwarder = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly ConcurrentDictionary<string, ProxyFault> faults = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<ProxiedRequest> requests = new();
    private readonly CancellationTokenSource closing = new();
    private readonly Uri target;
    private ProxyFault everyPath;

    /// <param name="target">The server's base address ("http://127.0.0.1:PORT/").</param>
    public FaultProxy(Uri target)
    {
        this.target = target;
        listener = new LoopbackListener(AnswerAsync);
    }

    public FaultProxy(GameServerFixture server)
        : this(server.BaseAddress)
    {
    }

    public int Port => listener.Port;

    public string Origin => listener.Origin;

    public IReadOnlyList<ProxiedRequest> Requests => requests.ToArray();

    /// <summary>The requests for <paramref name="path"/> ("/api/user/collect"), in order.</summary>
    public IReadOnlyList<ProxiedRequest> To(string path) => requests.Where(r => r.Path == path).ToArray();

    /// <summary>Points the running game's server setting, and so its probe, at the proxy.</summary>
    public void Use() => ServerSettings.SetServer(Origin);

    /// <summary>Meets every request for <paramref name="path"/> with <paramref name="fault"/> from now on.</summary>
    public void Fail(string path, ProxyFault fault) => faults[path] = fault;

    /// <summary>Meets every request, whatever its path, with <paramref name="fault"/> unless its path has its own.</summary>
    public void FailAll(ProxyFault fault) => everyPath = fault;

    /// <summary>Passes everything through again; requests held by <see cref="ProxyFault.Hang"/> stay held.</summary>
    public void PassAll()
    {
        faults.Clear();
        everyPath = ProxyFault.None;
    }

    public void Dispose()
    {
        closing.Cancel();
        listener.Dispose();
        forwarder.Dispose();
        closing.Dispose();
    }

    private ProxyFault FaultFor(string path) => faults.TryGetValue(path, out var fault) ? fault : everyPath;

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var request = context.Request;
        var response = context.Response;
        try
        {
            using var body = new MemoryStream();
            await request.InputStream.CopyToAsync(body);
            var path = request.Url!.AbsolutePath;
            var fault = FaultFor(path);
            requests.Enqueue(new ProxiedRequest(path, Encoding.UTF8.GetString(body.ToArray()), fault));

            switch (fault)
            {
                case ProxyFault.ServerError:
                    await WriteAsync(response, 500, """{"statusCode":500,"error":{"type":"server_error","description":"Something broke."}}""");
                    return;
                case ProxyFault.Garbage:
                    await WriteAsync(response, 200, Garbage);
                    return;
                case ProxyFault.Busy:
                    response.AddHeader("Retry-After", "5");
                    await WriteAsync(response, 503,
                        """{"statusCode":503,"error":{"type":"server_busy","description":"The server is busy right now. Please try again in a moment."}}""");
                    return;
                case ProxyFault.Hang:
                    await Task.Delay(Timeout.Infinite, closing.Token);
                    return;
                case ProxyFault.DropAnswer:
                    await ForwardAsync(path, body.ToArray(), request.ContentType);
                    response.Abort();
                    return;
                default:
                    var (status, text) = await ForwardAsync(path, body.ToArray(), request.ContentType);
                    await WriteAsync(response, status, text);
                    return;
            }
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException or OperationCanceledException)
        {
            response.Abort();
        }
    }

    private async Task<(int Status, string Body)> ForwardAsync(string path, byte[] body, string? contentType)
    {
        try
        {
            using var content = new ByteArrayContent(body);
            content.Headers.TryAddWithoutValidation("Content-Type", contentType ?? "application/json");
            using var answer = await forwarder.PostAsync(new Uri(target, path), content, closing.Token);
            return ((int)answer.StatusCode, await answer.Content.ReadAsStringAsync(closing.Token));
        }
        catch (HttpRequestException)
        {
            // The server behind is down: as a gateway would say.
            return (502, "");
        }
    }

    private static async Task WriteAsync(HttpListenerResponse response, int status, string text)
    {
        var payload = Encoding.UTF8.GetBytes(text);
        response.StatusCode = status;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength64 = payload.Length;
        await response.OutputStream.WriteAsync(payload);
        response.Close();
    }
}
