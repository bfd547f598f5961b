/*
 * Accepts one client on a loopback port, records its request and sends back a chosen answer. The
 * constructor starts listening and launches ServeAsync in the background, which reads the request,
 * publishes it through a task, and then hands a counting stream to the writer picked by the
 * constructor or by Streaming. A test points its client at Url, and reads Request and BytesSent
 * from its own thread. Dispose cancels whatever the background task is waiting for, including an
 * answer that is held back or endless.
 */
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
    /// <summary>
    /// Port 0 lets the system choose a free port, so servers running at the same time do not
    /// collide. Url reads the real number back.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Continuations run asynchronously so that code waiting for the request does not run inside
    /// the serving task and hold up the answer.
    /// </summary>
    private readonly TaskCompletionSource<string> received = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource stop = new();
    private long bytesSent;

    /// <summary>
    /// With answer set to false the request is still read and published, but the connection stays
    /// open and silent until Dispose, which lets a test provoke a client timeout.
    /// </summary>
    public LoopbackHttpServer(int status, string body, bool answer = true)
        : this(status, answer, (stream, ct) => WriteWhole(stream, status, body, ct))
    {
    }

    private LoopbackHttpServer(int status, bool answer, Func<Stream, CancellationToken, Task> write)
    {
        // Listening begins before the constructor returns, so Url has its port and a client can
        // connect even if the accept has not been reached yet.
        listener.Start();
        _ = ServeAsync(answer, write);
    }

    /// <summary>
    /// Answers 200 with <paramref name="bytes"/> of JSON-ish filler (for ever when negative), its length
    /// declared up front or, with <paramref name="declareLength"/> false, sent in chunks of unknown total.
    /// </summary>
    public static LoopbackHttpServer Streaming(long bytes, bool declareLength) =>
        new(200, answer: true, (stream, ct) => WriteFiller(stream, bytes, declareLength, ct));

    /// <summary>How many answer bytes the server got onto the wire before the client stopped taking them.</summary>
    public long BytesSent => Interlocked.Read(ref bytesSent);

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/api/user/get";

    /// <summary>The request's head and body as received, lines split by CRLF.</summary>
    public string Request => received.Task.Wait(TimeSpan.FromSeconds(10)) ? received.Task.Result : throw new TimeoutException("no request came");

    /// <summary>
    /// Cancelling ends a pending accept, read, delay or write. The background task is not waited
    /// for.
    /// </summary>
    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task ServeAsync(bool answer, Func<Stream, CancellationToken, Task> write)
    {
        try
        {
            using var client = await listener.AcceptTcpClientAsync(stop.Token);
            var stream = client.GetStream();
            var bytes = new List<byte>();
            var buffer = new byte[4096];
            var headEnd = -1;
            var contentLength = 0;
            // Reads until the head is complete and the declared body has followed. With a head of
            // 120 bytes and Content-Length 5, headEnd is 124 and reading goes on to 129 bytes.
            while (headEnd < 0 || bytes.Count < headEnd + contentLength)
            {
                var n = await stream.ReadAsync(buffer, stop.Token);
                // Zero means the client closed its side, and what has arrived so far is published
                // as the request.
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
                        // The index counts characters while the loop counts bytes, so the head is
                        // measured again in UTF-8. The 4 is the blank line's CRLF CRLF.
                        headEnd = Encoding.UTF8.GetByteCount(text[..at]) + 4;
                        var header = text[..at].Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                        // Without a Content-Length header the request is taken to have no body,
                        // and reading stops after the head.
                        contentLength = header is null ? 0 : int.Parse(header["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
                    }
                }
            }

            // Published before any answer, so a test can inspect the request even when none is
            // sent.
            received.TrySetResult(Encoding.UTF8.GetString(bytes.ToArray()));
            if (!answer)
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
            }

            await write(new CountingStream(stream, this), stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException or IOException)
        {
            received.TrySetException(e);
        }
    }

    private static async Task WriteWhole(Stream stream, int status, string body, CancellationToken ct)
    {
        var payload = Encoding.UTF8.GetBytes(body);
        // The length is taken from the encoded bytes, because a body with non-ASCII characters has
        // more bytes than characters.
        var head = $"HTTP/1.1 {status} Status\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), ct);
        await stream.WriteAsync(payload, ct);
    }

    private static async Task WriteFiller(Stream stream, long bytes, bool declareLength, CancellationToken ct)
    {
        var framing = declareLength ? $"Content-Length: {bytes}" : "Transfer-Encoding: chunked";
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\n{framing}\r\nConnection: close\r\n\r\n"), ct);
        var block = Encoding.ASCII.GetBytes(new string(' ', 16 * 1024));
        // A negative count never ends the loop, which then stops by cancellation or by a write
        // failing once the client is gone.
        for (var left = bytes; bytes < 0 || left > 0; left -= block.Length)
        {
            // The last block is cut to what remains: 40000 bytes go out as 16384, 16384 and 7232.
            var part = bytes < 0 ? block.Length : (int)Math.Min(block.Length, left);
            if (!declareLength)
            {
                // A chunk starts with its size in hexadecimal, so a full block is announced as
                // 4000, and ends with its own CRLF.
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"{part:x}\r\n"), ct);
            }

            await stream.WriteAsync(block.AsMemory(0, part), ct);
            if (!declareLength)
            {
                await stream.WriteAsync("\r\n"u8.ToArray(), ct);
            }
        }

        if (!declareLength)
        {
            // The chunk of size zero tells the client that the body is complete.
            await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), ct);
        }
    }

    // Counts what the answer put on the wire.
    private sealed class CountingStream(Stream inner, LoopbackHttpServer owner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            await inner.WriteAsync(buffer, cancellationToken);
            // Added after the inner write succeeds, so a failed write is not counted. The total
            // includes the head and any chunk framing as well as the body, and is updated
            // atomically because the test reads it from another thread.
            Interlocked.Add(ref owner.bytesSent, buffer.Length);
        }

        /// <summary>
        /// Goes through WriteAsync so that synchronous writes are counted as well.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
