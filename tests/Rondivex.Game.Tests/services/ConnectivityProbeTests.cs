namespace Rondivex.Game.Tests.services;

/// <summary>The probe always finishes: every way a request can fail ends it as a failure, so the panel never waits for ever.</summary>
public class ConnectivityProbeTests
{
    [Theory]
    [InlineData("ftp://127.0.0.1/probe")]        // a scheme the HTTP client does not speak
    [InlineData("file:///etc/hostname")]
    [InlineData("127.0.0.1/no-scheme")]
    [InlineData("not an address at all")]
    [InlineData("")]
    [InlineData("http://127.0.0.1:9/")]          // refused
    public void A_probe_that_cannot_succeed_ends_as_a_failure(string address)
    {
        var host = GameRun.Start();
        ConnectivityProbe.Address = address;
        var probe = ConnectivityProbe.Send();
        Assert.True(Finishes(host, probe), $"the probe of '{address}' never finished");
        Assert.True(probe.IsError);
    }

    [Fact]
    public void A_page_that_answers_ends_the_probe_as_a_success()
    {
        var host = GameRun.Start();
        using var page = new LocalProbePage();
        ConnectivityProbe.Address = page.OkAddress;
        var probe = ConnectivityProbe.Send();
        Assert.True(Finishes(host, probe));
        Assert.False(probe.IsError, probe.Error);
    }

    // The answer comes back through the main thread's queue, which a frame drains.
    static bool Finishes(Rondivex.Engine.HeadlessHost host, ProbeRequest probe)
    {
        bool idle = Rondivex.Engine.BackgroundWork.WaitIdle(TimeSpan.FromMinutes(1));
        host.Frames(1);
        return idle && probe.IsDone;
    }
}
