using System.Net;

namespace Rondivex.Game.Tests;

/// <summary>A page on this machine that answers 200, standing for the connectivity probe's page, and an address that refuses.</summary>
public sealed class LocalProbePage : IDisposable
{
    readonly HttpListener listener = new();
    readonly LoopbackPort ok = new(), down = new();

    public LocalProbePage()
    {
        OkAddress = ok.Address("/probe/");
        listener.Prefixes.Add(OkAddress);
        listener.Start();
        _ = Serve();
        DownAddress = down.Address();   // held and never listened on: it refuses
    }

    public string OkAddress { get; }
    public string DownAddress { get; }
    /// <summary>
    /// A field and not a property because Interlocked.Increment needs a reference to it.
    /// </summary>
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

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        ok.Dispose();
        down.Dispose();
    }
}
