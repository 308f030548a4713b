using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>One GET of the probe page; only whether it ended in an error counts. It runs in real time, whatever the game's time scale, and ends on the main thread.</summary>
public sealed class ProbeRequest : IAsyncOperation
{
    volatile bool done;

    public bool IsDone => done;
    public float Progress => done ? 1f : 0f;

    /// <summary>Set when the request failed (no network, no answer in time, an error status).</summary>
    public string? Error { get; private set; }
    public bool IsError => Error != null;

    internal void Finish(string? error)
    {
        Error = error;
        done = true;
    }
}

/// <summary>Sends the connectivity probe: a plain GET of a well-known, always-reachable page (a setting).</summary>
public static class ConnectivityProbe
{
    /// <summary>The probe page; RONDIVEX_PROBE_URL moves it.</summary>
    public static string Address = Environment.GetEnvironmentVariable("RONDIVEX_PROBE_URL") is { Length: > 0 } v ? v : "https://example.com/";

    public static TimeSpan Timeout = TimeSpan.FromSeconds(4);

    [AppWide] static readonly HttpClient Client = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public static ProbeRequest Send()
    {
        var request = new ProbeRequest();
        string address = Address;
        var timeout = Timeout;
        // The answer depends on the network, so it arrives as a named outcome, recorded and replayed by frame.
        const string ok = "ok";
        var deliver = Runtime.Current.Outcomes.Begin("probe", outcome => request.Finish(outcome == ok ? null : outcome));
        BackgroundWork.Run(async () =>
        {
            string? error = null;
            try
            {
                using var cts = new CancellationTokenSource(timeout);
                using var response = await Client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode) error = $"HTTP {(int)response.StatusCode}";
            }
            catch (OperationCanceledException) { error = "no answer within " + timeout.TotalSeconds + " s"; }
            // Whatever else goes wrong (a scheme the client does not speak, a malformed address, ...) is a failed
            // probe too: a probe that never finishes would leave the panel waiting for ever.
            catch (Exception e) { error = e.Message; }
            finally
            {
                if (error != null) Log.Info($"connectivity probe of {address} failed: {error}");
                deliver(error ?? ok);
            }
        });
        return request;
    }
}
