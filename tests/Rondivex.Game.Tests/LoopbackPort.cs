using System.Net;
using System.Net.Sockets;

namespace Rondivex.Game.Tests;

/// <summary>
/// A loopback port held for one test: bound but not listening, so a connection to it is refused, and the system
/// gives its number to nobody else (no other program's listener, no outgoing connection) until this is disposed.
/// A server of the test's own may listen on it meanwhile, stop and listen again (the runtime binds with
/// SO_REUSEADDR on Unix). Picking a free number and binding it later could lose the number to another program in
/// between, which on a busy machine happens now and then.
/// </summary>
internal sealed class LoopbackPort : IDisposable
{
    readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public LoopbackPort()
    {
        socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Number = ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    public int Number { get; }

    /// <summary>An http address on this port: refused until a server of the test listens on it.</summary>
    public string Address(string path = "/") => $"http://127.0.0.1:{Number}{path}";

    public void Dispose() => socket.Dispose();
}
