namespace Rondivex.Services.Tests;

/// <summary>A test that starts a session bus of its own; skipped, with the reason, where dbus-daemon is not installed (.ci/run installs it).</summary>
public sealed class BusFactAttribute : FactAttribute
{
    public BusFactAttribute()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (!path.Split(':').Any(d => d.Length > 0 && File.Exists(System.IO.Path.Combine(d, "dbus-daemon"))))
            Skip = "dbus-daemon is not installed";
    }
}
