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
        GameRun.Start();
        ConnectivityProbe.Address = address;
        var probe = ConnectivityProbe.Send();
        Assert.True(SpinWait.SpinUntil(() => probe.IsDone, TimeSpan.FromSeconds(10)), $"the probe of '{address}' never finished");
        Assert.True(probe.IsError);
    }

    [Fact]
    public void A_page_that_answers_ends_the_probe_as_a_success()
    {
        GameRun.Start();
        using var page = new LocalProbePage();
        ConnectivityProbe.Address = page.OkAddress;
        var probe = ConnectivityProbe.Send();
        Assert.True(SpinWait.SpinUntil(() => probe.IsDone, TimeSpan.FromSeconds(10)));
        Assert.False(probe.IsError, probe.Error);
    }
}
