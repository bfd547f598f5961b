using System.Net;
using System.Net.Sockets;

namespace Zestora.Testing;

/// <summary>
/// A loopback port held bound but not listening: connections to it are refused at once, and no
/// server started meanwhile (by this or another test process) can take it until disposed, or
/// until <see cref="Open"/> has it accept connections itself.
/// </summary>
public sealed class ClosedPort : IDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public ClosedPort()
    {
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    /// <summary>Listens from now on: connections wait in its backlog, as at a server that has not answered yet.</summary>
    public void Open() => socket.Listen(16);

    public void Dispose() => socket.Dispose();
}
