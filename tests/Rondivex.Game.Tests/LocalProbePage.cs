using System.Net;
using System.Net.Sockets;

namespace Rondivex.Game.Tests;

/// <summary>A page on this machine that answers 200, standing for the connectivity probe's page, and an address that refuses.</summary>
public sealed class LocalProbePage : IDisposable
{
    readonly HttpListener listener = new();

    public LocalProbePage()
    {
        int port = FreePort();
        OkAddress = $"http://127.0.0.1:{port}/probe/";
        listener.Prefixes.Add(OkAddress);
        listener.Start();
        _ = Serve();
        DownAddress = $"http://127.0.0.1:{FreePort()}/";   // nothing listens there
    }

    public string OkAddress { get; }
    public string DownAddress { get; }
    public int Requests;

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            Interlocked.Increment(ref Requests);
            ctx.Response.StatusCode = 200;
            var body = "ok"u8.ToArray();
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        }
    }

    /// <summary>A loopback port nothing listens on at this moment.</summary>
    internal static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}
