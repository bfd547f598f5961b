/*
 * Runs WebRequest against a loopback server and checks how each outcome is reported. Any complete
 * HTTP answer, even a 404 or 500, counts as an answer with its status and body, while a refused,
 * aborted, oversized or malformed request ends as a network error. Send returns before a real
 * exchange has finished, so the tests wait on isDone through WaitDone before they read the
 * results. The last test yields the request from a routine instead and pumps frames by hand until
 * the routine resumes.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using Zestora.Testing;

namespace Zestora.Engine.Tests.Platform;

public class WebRequestTests
{
    private const string Body = "{\"authHash\":\"0123456789abcdef0123456789abcdef\",\"amount\":1234}";

    [Theory]
    [InlineData(200, "{\"statusCode\":500,\"data\":{}}")]
    [InlineData(201, "created")]
    [InlineData(404, "")]
    [InlineData(500, "{\"error\":{\"description\":\"Zoë's request failed\"}}")]
    public void Every_HTTP_answer_is_an_answer_with_its_status_and_body(int status, string answer)
    {
        using var server = new LoopbackHttpServer(status, answer);
        using var request = WebRequest.Post(server.Url, Body);
        request.SetRequestHeader("Content-Type", "application/json");

        WaitDone(request.Send());

        Assert.Equal((false, (long)status, answer, (string?)null), (request.isNetworkError, request.responseCode, request.text, request.error));
    }

    [Fact]
    public void The_request_is_a_POST_of_the_raw_body_with_the_headers_set()
    {
        using var server = new LoopbackHttpServer(200, "{}");
        using var request = WebRequest.Post(server.Url, Body);
        request.SetRequestHeader("Content-Type", "text/plain");
        // Setting a header again must replace its value: if the two were joined, the exact line
        // looked for below would not be there.
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("X-Trace", "one");

        WaitDone(request.Send());

        var lines = server.Request.Split("\r\n");
        Assert.Equal("POST /api/user/get HTTP/1.1", lines[0]);
        Assert.Contains("Content-Type: application/json", lines);
        Assert.Contains("X-Trace: one", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("Cookie", StringComparison.OrdinalIgnoreCase));
        // A blank line ends the headers and Body holds no line break, so the last piece of the
        // split is the whole body.
        Assert.Equal(Body, lines[^1]);
    }

    [Fact]
    public void A_refused_connection_is_a_network_error_with_status_0()
    {
        // Port 0 lets the system choose a free port. Stopping the listener then leaves a port
        // number where nothing listens, so the connection is refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        using var request = WebRequest.Post($"http://127.0.0.1:{port}/api/login", Body);

        WaitDone(request.Send());

        Assert.Equal((true, 0L, ""), (request.isNetworkError, request.responseCode, request.text));
        Assert.False(string.IsNullOrEmpty(request.error));
    }

    [Fact]
    public void An_aborted_request_is_a_network_error()
    {
        // The server gives no answer, so the request can't finish by itself and Abort is what ends
        // it.
        using var server = new LoopbackHttpServer(200, "{}", answer: false);
        using var request = WebRequest.Post(server.Url, Body).Send();
        _ = server.Request;
        Assert.False(request.isDone);

        request.Abort();

        WaitDone(request);
        Assert.Equal((true, 0L), (request.isNetworkError, request.responseCode));
    }

    /// <summary>
    /// The limit is inclusive: exactly 1 MiB passes and 2 MiB fails, with or without a declared
    /// length, so the bytes must be counted as they arrive too. The row with -1 streams without
    /// end.
    /// </summary>
    [Theory]
    [InlineData(1024 * 1024, true, false)]
    [InlineData(1024 * 1024, false, false)]
    [InlineData(2 * 1024 * 1024, true, true)]
    [InlineData(2 * 1024 * 1024, false, true)]
    [InlineData(-1, false, true)]
    public void An_answer_longer_than_its_limit_fails_as_a_network_error_and_is_not_read_to_its_end(long bytes, bool declareLength, bool fails)
    {
        const int limit = 1024 * 1024;
        using var server = LoopbackHttpServer.Streaming(bytes, declareLength);
        using var request = WebRequest.Post(server.Url, Body);
        request.maxAnswerBytes = limit;

        WaitDone(request.Send());

        Assert.Equal(fails, request.isNetworkError);
        // A failed answer gives empty text, not the part read up to the limit.
        Assert.Equal(fails ? 0 : limit, request.text.Length);
        if (fails)
        {
            Assert.Contains(limit.ToString(System.Globalization.CultureInfo.InvariantCulture), request.error);
            // An endless answer stops at the limit and what the sockets hold, far short of all of it.
            Assert.InRange(server.BytesSent, 0, 8 * limit);
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("no address")]
    public void An_address_that_is_not_http_fails_at_once_as_a_network_error(string url)
    {
        using var request = WebRequest.Post(url, Body).Send();

        // There is no wait here: a bad address must be settled by the time Send returns.
        Assert.True(request.isDone);
        Assert.True(request.isNetworkError);
    }

    [Fact]
    public void A_request_is_sent_once()
    {
        using var request = WebRequest.Post("no address", Body).Send();

        // Even a request that failed at once counts as sent, so it can be neither sent again nor
        // given more headers.
        Assert.Throws<InvalidOperationException>(() => request.Send());
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "1"));
    }

    [Fact]
    public void A_routine_that_yields_the_request_resumes_on_the_frame_thread_once_it_is_done()
    {
        using var server = new LoopbackHttpServer(200, "{\"ok\":true}");
        using var host = new HeadlessHost();
        var runner = new GameObject("account").AddComponent<Runner>();
        var journal = new List<string>();
        var frameThread = Environment.CurrentManagedThreadId;
        // The check runs inside the routine after its yield, so it compares the thread that
        // resumed it with the one that calls host.Frame.
        runner.StartRoutine(Post(server.Url, journal, () => Environment.CurrentManagedThreadId == frameThread));

        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The routine moves on only while frames run. The deadline turns a lost resume into a
        // failed assert instead of an endless loop.
        while (journal.Count < 2 && DateTime.UtcNow < deadline)
        {
            host.Frame();
            Thread.Sleep(1);
        }

        Assert.Equal(["sent", "done 200 {\"ok\":true} on the frame thread"], journal);
    }

    private static IEnumerator Post(string url, List<string> journal, Func<bool> onFrameThread)
    {
        var request = WebRequest.Post(url, Body);
        journal.Add("sent");
        yield return request.Send();
        journal.Add($"done {request.responseCode} {request.text}{(onFrameThread() ? " on the frame thread" : "")}");
    }

    /// <summary>
    /// Polls for up to 10 seconds, so a request that never finishes fails its test instead of
    /// hanging the run.
    /// </summary>
    private static void WaitDone(WebRequest request) =>
        Assert.True(SpinWait.SpinUntil(() => request.isDone, TimeSpan.FromSeconds(10)), "the request did not finish");

    private sealed class Runner : Behaviour
    {
    }
}
