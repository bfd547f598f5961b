using System.Buffers;
using System.Text;

namespace Zestora.Engine;

/// <summary>
/// One HTTP POST with a raw UTF-8 body. <see cref="Send"/> starts the transfer on HttpClient's own
/// async machinery and returns at once; a routine yields the request and resumes once it is done:
/// <code>yield return request.Send();</code>
/// The results (<see cref="isNetworkError"/>, <see cref="responseCode"/>, <see cref="text"/>) are
/// written by the transfer before it publishes <see cref="isDone"/>, so read them after that.
/// A status that is not 2xx is an answer, not a network error. An answer longer than
/// <see cref="maxAnswerBytes"/> is dropped as it arrives and ends as a network error.
/// </summary>
public sealed class WebRequest : IRoutineWait, IDisposable
{
    /// <summary>How long a request waits for its whole answer unless <see cref="timeout"/> says otherwise.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    // One client for the process: it pools connections. No cookies: nothing but the body identifies the player.
    // Each request keeps its own time-out (see TransferAsync), so the client's is off.
    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        UseCookies = false,
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly Uri? uri;
    private readonly HttpRequestMessage message;
    private readonly CancellationTokenSource cancel = new();
    private readonly Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);
    private int started;
    private long answerCap = long.MaxValue;
    private TimeSpan timeLimit = DefaultTimeout;
    private bool aborted;
    private volatile bool done;

    private WebRequest(string url, string body)
    {
        Uri.TryCreate(url, UriKind.Absolute, out var parsed);
        if (parsed is not null && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
        {
            uri = parsed;
        }

        message = new HttpRequestMessage(HttpMethod.Post, uri) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) };
        this.url = url;
    }

    public static WebRequest Post(string url, string body)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(body);
        return new WebRequest(url, body);
    }

    public string url { get; }

    public bool isDone => done;

    /// <summary>No HTTP answer at all: no connection, a failed name lookup, a broken transfer, the time-out or <see cref="Abort"/>.</summary>
    public bool isNetworkError { get; private set; }

    /// <summary>The HTTP status; 0 when there was no answer.</summary>
    public long responseCode { get; private set; }

    /// <summary>The answer body; empty when there was no answer.</summary>
    public string text { get; private set; } = "";

    /// <summary>Why the transfer failed, for the diagnostic log; null when an answer came.</summary>
    public string? error { get; private set; }

    /// <summary>The longest answer body taken, in bytes; set before <see cref="Send"/>. No limit by default.</summary>
    public long maxAnswerBytes
    {
        get => answerCap;
        set
        {
            if (Volatile.Read(ref started) != 0)
            {
                throw new InvalidOperationException("The answer limit can't change once the request is sent");
            }

            ArgumentOutOfRangeException.ThrowIfNegative(value);
            answerCap = value;
        }
    }

    /// <summary>How long the request waits for its whole answer before it ends as a network error; set before <see cref="Send"/>.</summary>
    public TimeSpan timeout
    {
        get => timeLimit;
        set
        {
            if (Volatile.Read(ref started) != 0)
            {
                throw new InvalidOperationException("The time-out can't change once the request is sent");
            }

            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, TimeSpan.Zero);
            timeLimit = value;
        }
    }

    bool IRoutineWait.KeepWaiting => !done;

    /// <summary>Sets a header, replacing an earlier value of the same name ("Content-Type" included).</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (Volatile.Read(ref started) != 0)
        {
            throw new InvalidOperationException("Headers can't change once the request is sent");
        }

        if (name.Length == 0 || !name.All(IsTokenChar) || value.Contains('\r') || value.Contains('\n'))
        {
            throw new ArgumentException($"\"{name}\" is not a header that can be set to that value", nameof(name));
        }

        headers[name] = value;
    }

    public WebRequest Send()
    {
        if (Interlocked.Exchange(ref started, 1) != 0)
        {
            throw new InvalidOperationException("A request is sent once");
        }

        if (uri is null)
        {
            Finish(networkError: true, 0, "", $"not an http or https address: {url}");
        }
        else
        {
            _ = TransferAsync();
        }

        return this;
    }

    /// <summary>Stops a transfer under way; it ends as a network error.</summary>
    public void Abort()
    {
        if (!done)
        {
            Volatile.Write(ref aborted, true);
            try
            {
                cancel.Cancel();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    public void Dispose() => Abort();

    private async Task TransferAsync()
    {
        try
        {
            // A header belongs either to the request or to its content (Content-Type and the like).
            foreach (var (name, value) in headers)
            {
                if (!message.Headers.TryAddWithoutValidation(name, value))
                {
                    message.Content!.Headers.TryAddWithoutValidation(name, value);
                }
            }

            // Covers the headers and the body alike.
            cancel.CancelAfter(timeLimit);
            using var response = await Http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength > answerCap)
            {
                Finish(networkError: true, 0, "", $"the answer of {response.Content.Headers.ContentLength} bytes is longer than {answerCap}");
                return;
            }

            var body = await ReadBodyAsync(response.Content).ConfigureAwait(false);
            if (body is null)
            {
                Finish(networkError: true, 0, "", $"the answer is longer than {answerCap} bytes");
                return;
            }

            Finish(networkError: false, (long)response.StatusCode, body, null);
        }
        catch (OperationCanceledException) when (Volatile.Read(ref aborted))
        {
            Finish(networkError: true, 0, "", "aborted");
        }
        catch (OperationCanceledException)
        {
            Finish(networkError: true, 0, "", $"no answer within {timeLimit.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            Finish(networkError: true, 0, "", e.Message);
        }
        catch (Exception e)
        {
            // Whatever else the transfer throws is still a request that got no answer; it must not go unobserved.
            Finish(networkError: true, 0, "", e.Message);
        }
        finally
        {
            message.Dispose();
            cancel.Dispose();
        }
    }

    // Reads at most one byte past the cap, so an endless answer costs no more than the cap.
    private async Task<string?> ReadBodyAsync(HttpContent content)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
        var buffer = new ArrayBufferWriter<byte>();
        while (true)
        {
            const int Chunk = 16 * 1024;
            var left = answerCap - buffer.WrittenCount;
            var room = left >= Chunk ? Chunk : (int)left + 1;
            var read = await stream.ReadAsync(buffer.GetMemory(room)[..room], cancel.Token).ConfigureAwait(false);
            if (read == 0)
            {
                return Encoding.UTF8.GetString(buffer.WrittenSpan);
            }

            buffer.Advance(read);
            if (buffer.WrittenCount > answerCap)
            {
                return null;
            }
        }
    }

    private static bool IsTokenChar(char c) => char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-.^_`|~".Contains(c);

    private void Finish(bool networkError, long code, string body, string? why)
    {
        isNetworkError = networkError;
        responseCode = code;
        text = body;
        error = why;
        // The volatile write orders the results before the flag the frame thread polls.
        done = true;
    }
}
