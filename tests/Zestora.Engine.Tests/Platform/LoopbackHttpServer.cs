using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zestora.Engine.Tests.Platform;

/// <summary>
/// A one-request HTTP server on 127.0.0.1 written on a raw socket, so a test sees the request
/// exactly as it went over the wire and chooses the answer (or none at all).
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly TaskCompletionSource<string> received = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource stop = new();

    public LoopbackHttpServer(int status, string body, bool answer = true)
    {
        listener.Start();
        _ = ServeAsync(status, body, answer);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/api/user/get";

    /// <summary>The request's head and body as received, lines split by CRLF.</summary>
    public string Request => received.Task.Wait(TimeSpan.FromSeconds(10)) ? received.Task.Result : throw new TimeoutException("no request came");

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task ServeAsync(int status, string body, bool answer)
    {
        try
        {
            using var client = await listener.AcceptTcpClientAsync(stop.Token);
            var stream = client.GetStream();
            var bytes = new List<byte>();
            var buffer = new byte[4096];
            var headEnd = -1;
            var contentLength = 0;
            while (headEnd < 0 || bytes.Count < headEnd + contentLength)
            {
                var n = await stream.ReadAsync(buffer, stop.Token);
                if (n == 0)
                {
                    break;
                }

                bytes.AddRange(buffer.AsSpan(0, n));
                if (headEnd < 0)
                {
                    var text = Encoding.UTF8.GetString(bytes.ToArray());
                    var at = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                    if (at >= 0)
                    {
                        headEnd = Encoding.UTF8.GetByteCount(text[..at]) + 4;
                        var header = text[..at].Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                        contentLength = header is null ? 0 : int.Parse(header["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
                    }
                }
            }

            received.TrySetResult(Encoding.UTF8.GetString(bytes.ToArray()));
            if (!answer)
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
            }

            var payload = Encoding.UTF8.GetBytes(body);
            var head = $"HTTP/1.1 {status} Status\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
            await stream.WriteAsync(payload, stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException or IOException)
        {
            received.TrySetException(e);
        }
    }
}
