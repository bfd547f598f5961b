using System.Net;
using System.Net.Sockets;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// Loopback ports for the connectivity probe to try: one that refuses at once, one that is
/// listening, and one that neither accepts nor refuses (a listener whose one-place queue is already
/// taken, so the kernel drops further connection attempts and they hang). <see cref="Listen"/>
/// brings a refusing port to life, as a connection that comes back. A refusing port stays bound
/// (not listening) until then, so no other test's server can take it in the meantime.
/// </summary>
internal sealed class ProbeTarget : IDisposable
{
    private readonly List<Socket> sockets = new();

    private ClosedPort? reserved;

    private ProbeTarget(int port) => Port = port;

    public int Port { get; }

    public static ProbeTarget Refusing()
    {
        var port = new ClosedPort();
        return new ProbeTarget(port.Port) { reserved = port };
    }

    public static ProbeTarget Listening()
    {
        var target = Refusing();
        target.Listen();
        return target;
    }

    public static ProbeTarget Silent()
    {
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        var target = new ProbeTarget(((IPEndPoint)listener.LocalEndPoint!).Port);
        target.sockets.Add(listener);
        var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        filler.Connect(IPAddress.Loopback, target.Port);
        target.sockets.Add(filler);
        return target;
    }

    public void Listen() => reserved!.Open();

    public void Dispose()
    {
        reserved?.Dispose();
        foreach (var socket in sockets)
        {
            socket.Dispose();
        }
    }
}
