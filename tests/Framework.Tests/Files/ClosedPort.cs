using System.Net;
using System.Net.Sockets;

namespace Framework.Tests.Files;

/// <summary>
/// A loopback port that refuses every connection for as long as this lives: bound, never listening,
/// so no other server of a test running meanwhile can be given it.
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

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path}";

    public void Dispose() => socket.Dispose();
}
