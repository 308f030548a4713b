/*
 * Tests the static Device calls that game code makes through the DeviceServices of the running
 * world, which keeps their effects where a test or host can read them. Vibration becomes a short
 * camera offset, web addresses go to a replaceable opener, and quitting is just a flag for the
 * host.
 */
namespace Rondivex.Engine.Tests.Devices;

public class DeviceTests
{
    [Fact]
    public void Vibrating_logs_and_jolts_the_camera_briefly()
    {
        var w = new TestWorld();
        var device = DeviceServices.Of(w.Runtime);
        Assert.Equal(System.Numerics.Vector3.Zero, device.JoltOffset);
        Device.Vibrate();
        w.Host.Frame();
        Assert.True(device.IsJolting);
        Assert.NotEqual(System.Numerics.Vector3.Zero, device.JoltOffset);
        Assert.True(device.JoltOffset.Length() < 0.1f);
        // One frame of the jolt has already passed, so a full duration more is sure to reach its
        // end.
        w.Host.Seconds(DeviceServices.JoltDuration);
        Assert.Equal(System.Numerics.Vector3.Zero, device.JoltOffset);
        Assert.Equal(1, device.VibrationCount);
        Assert.True(Log.Contains("device: vibrate"));
    }

    [Fact]
    public void Web_addresses_go_to_the_opener_and_anything_else_is_refused()
    {
        var w = new TestWorld();
        var device = DeviceServices.Of(w.Runtime);
        var opened = new List<string>();
        device.UrlOpener = opened.Add;
        device.PackageId = "com.example.rondivex";
        Device.OpenUrl($"https://store.example/store/apps/details?id={Device.PackageId}");
        Device.OpenUrl("file:///etc/passwd");
        Device.OpenUrl("not a url; rm -rf /");
        Assert.Equal(new[] { "https://store.example/store/apps/details?id=com.example.rondivex" }, opened);
        Assert.Equal(opened, device.OpenedUrls);
        // One warning for the file address and one for the text that is no address; neither
        // reached the opener.
        Assert.Equal(2, Log.Snapshot().Count(l => l.Level == LogLevel.Warning && l.Text.Contains("not an http")));

        // A failing opener must end as a warning, not as an exception in the game code that called
        // OpenUrl.
        device.UrlOpener = _ => throw new InvalidOperationException("no browser");
        Device.OpenUrl("https://example.org/");
        Assert.Contains(Log.Snapshot(), l => l.Level == LogLevel.Warning && l.Text.Contains("no browser"));
    }

    [Fact]
    public void Quit_is_a_request_the_host_acts_on()
    {
        var w = new TestWorld();
        Assert.False(DeviceServices.Of(w.Runtime).QuitRequested);
        Device.Quit();
        Device.Quit();
        Assert.True(DeviceServices.Of(w.Runtime).QuitRequested);
        // The second call changes nothing, so a game that asks on each frame does not fill the
        // log.
        Assert.Single(Log.Snapshot(), l => l.Text == "device: quit");
    }
}
