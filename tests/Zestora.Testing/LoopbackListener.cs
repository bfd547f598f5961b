/*
 * Serves from construction to disposal: the constructor claims a port, starts listening and leaves
 * an accept loop running, which ends when Dispose closes the listener.
 */
using System.Net;

namespace Zestora.Testing;

/// <summary>An HTTP listener on a free loopback port that hands each request to its answer, concurrently.</summary>
public sealed class LoopbackListener : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Func<HttpListenerContext, Task> answer;

    public LoopbackListener(Func<HttpListenerContext, Task> answer)
    {
        this.answer = answer;
        // FreePort gives its port up before Start takes it, so another socket can get in between.
        // A failed start moves to a new port, up to six attempts, and the sixth failure is thrown.
        for (var attempt = 0; ; attempt++)
        {
            Port = GameServerFixture.FreePort();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Prefixes.Clear();
            }
        }

        _ = ServeAsync();
    }

    public int Port { get; }

    public string Origin => $"http://127.0.0.1:{Port}";

    public void Dispose() => listener.Close();

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending wait throw, which ends the loop.
                return;
            }

            // Not awaited, so a held request doesn't delay the next.
            _ = answer(context);
        }
    }
}
