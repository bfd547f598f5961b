using System.Net;
using System.Net.Sockets;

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

    private Socket? reserved;

    private ProbeTarget(int port) => Port = port;

    public int Port { get; }

    public static ProbeTarget Refusing()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var target = new ProbeTarget(((IPEndPoint)socket.LocalEndPoint!).Port) { reserved = socket };
        target.sockets.Add(socket);
        return target;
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

    public void Listen()
    {
        reserved!.Listen(16);
        reserved = null;
    }

    public void Dispose()
    {
        foreach (var socket in sockets)
        {
            socket.Dispose();
        }
    }
}
