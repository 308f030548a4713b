/*
 * Checks where a player's token ends up: in the desktop's keyring when a secret service answers,
 * or in a file when none does. The keyring test stacks its pieces in order: a bus, a
 * gnome-keyring-daemon on it, then the vault under test as that bus's client. It reads the token
 * back through the vault, through secret-tool and by scanning the keyring's files. The fallback
 * test needs no daemon, since it points the vault at a socket that does not exist.
 */
using System.Diagnostics;
using System.Text;
using Rondivex.Engine;
using Rondivex.Game;
using Tmds.DBus.Protocol;

namespace Rondivex.Services.Tests;

/// <summary>A test that needs a real keyring: GNOME Keyring's daemon and libsecret's secret-tool (.ci/run installs both).</summary>
public sealed class KeyringFactAttribute : FactAttribute
{
    public KeyringFactAttribute()
    {
        // Empty PATH entries are dropped, as combining one with a tool's name would look in the
        // current folder. With PATH unset no folder is left, so the first tool counts as missing.
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Where(d => d.Length > 0).ToList();
        foreach (var tool in new[] { "dbus-daemon", "gnome-keyring-daemon", "secret-tool" })
            if (!path.Any(d => File.Exists(System.IO.Path.Combine(d, tool)))) { Skip = tool + " is not installed"; return; }
    }
}

/// <summary>GNOME Keyring's daemon on a private session bus, with an unlocked login keyring in a home of its own.</summary>
sealed class PrivateKeyring : IDisposable
{
    readonly Process daemon;
    readonly string home;

    PrivateKeyring(Process daemon, string home, string bus)
    {
        this.daemon = daemon;
        this.home = home;
        Bus = bus;
    }

    public string Bus { get; }
    /// <summary>
    /// Must stay in step with XDG_DATA_HOME as set in Environment, since the daemon keeps its
    /// keyrings below that folder.
    /// </summary>
    public string KeyringFolder => Path.Combine(home, "data", "keyrings");

    public static async Task<PrivateKeyring> StartAsync(string bus)
    {
        var home = Directory.CreateTempSubdirectory("rondivex-keyring-").FullName;
        var psi = Environment(new ProcessStartInfo("gnome-keyring-daemon") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true }, home, bus);
        foreach (var a in new[] { "--foreground", "--unlock", "--components=secrets" }) psi.ArgumentList.Add(a);
        var daemon = Process.Start(psi)!;
        // With --unlock the daemon reads the password from standard input up to its end, so the
        // stream has to be closed after it, and no newline is written because it would become part
        // of the password.
        await daemon.StandardInput.WriteAsync("keyring-password");
        daemon.StandardInput.Close();
        // Both outputs are drained in the background; otherwise a full pipe could block the
        // daemon.
        _ = daemon.StandardOutput.ReadToEndAsync();
        _ = daemon.StandardError.ReadToEndAsync();
        var keyring = new PrivateKeyring(daemon, home, bus);
        // Ready once the daemon owns the service's name on the bus.
        using var c = new DBusConnection(bus);
        await c.ConnectAsync();
        var until = DateTime.UtcNow + TimeSpan.FromMinutes(2);
        while (!(await c.ListServicesAsync()).Contains("org.freedesktop.secrets"))
        {
            if (DateTime.UtcNow > until || daemon.HasExited) throw new InvalidOperationException("gnome-keyring-daemon did not come up on the bus");
            await Task.Delay(20);
        }
        return keyring;
    }

    /// <summary>
    /// Shared by the daemon and secret-tool, so both see the same home and bus. It changes the
    /// given psi and returns it; UseShellExecute must be off for the redirections and these
    /// variables to work.
    /// </summary>
    static ProcessStartInfo Environment(ProcessStartInfo psi, string home, string bus)
    {
        psi.UseShellExecute = false;
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_RUNTIME_DIR"] = Directory.CreateDirectory(Path.Combine(home, "run")).FullName;
        psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus;
        return psi;
    }

    /// <summary>What libsecret's own client finds under the attributes.</summary>
    public string Lookup(params string[] attributes)
    {
        // The attributes alternate name and value, as secret-tool expects them.
        var psi = Environment(new ProcessStartInfo("secret-tool") { RedirectStandardOutput = true, RedirectStandardError = true }, home, bus: Bus);
        psi.ArgumentList.Add("lookup");
        foreach (var a in attributes) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }

    public void Dispose()
    {
        // Waits for the daemon to end before its home is deleted, so that it does not write there
        // meanwhile.
        try { daemon.Kill(); daemon.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        daemon.Dispose();
        try { Directory.Delete(home, recursive: true); }
        catch (IOException) { }
    }
}

public class SecretServiceVaultTests
{
    const string Server = "https://games.example.org/";

    [KeyringFact]
    public async Task A_token_goes_into_the_desktops_keyring_where_its_own_tools_find_it_and_never_into_a_file_in_the_clear()
    {
        // Disposal runs in reverse: vault, keyring, then the bus they both use.
        using var bus = PrivateSessionBus.TryStart(out var reason) ?? throw new InvalidOperationException(reason);
        using var keyring = await PrivateKeyring.StartAsync(bus.Address);
        using var vault = new SecretServiceVault(bus.Address);
        const string token = "tok-1f2e3d4c5b6a79880011223344556677";

        Assert.Null(vault.Read(Server, "pl7"));
        Assert.True(vault.Write(Server, "pl7", "Rondivex games token of ADA #4821", token));
        Assert.Equal(token, vault.Read(Server, "pl7"));
        // The new token begins with the old one, so the file scan below, which searches for the
        // old, would find either.
        Assert.True(vault.Write(Server, "pl7", "Rondivex games token of ADA #4821", token + "x"));   // a new token replaces the old
        Assert.Equal(token + "x", vault.Read(Server, "pl7"));
        Assert.Null(vault.Read("https://other.example.org/", "pl7"));

        Assert.Equal(token + "x", keyring.Lookup("application", "rondivex", "server", Server, "player", "pl7"));
        // Latin1 turns each byte into one character, so an ASCII token shows up at any offset in a
        // binary file.
        foreach (var file in Directory.GetFiles(keyring.KeyringFolder))
            Assert.DoesNotContain(token, Encoding.Latin1.GetString(File.ReadAllBytes(file)));
    }

    [Fact]
    public void Without_a_secret_service_the_tokens_go_to_the_private_file()
    {
        Log.EchoToConsole = false;
        // Log is shared static state: entries left from earlier would upset the count of exactly
        // one message below.
        Log.ClearMemory();
        var folder = Directory.CreateTempSubdirectory("rondivex-vault-").FullName;
        try
        {
            using var keyring = new SecretServiceVault("unix:path=/nonexistent/rondivex-bus");
            var vault = new FallbackTokenVault(keyring, new FileTokenVault(folder));
            Assert.True(vault.Write(Server, "pl1", "label", "tok-aaaaaaaaaaaaaaaaaaaaaaaa"));
            Assert.Equal("tok-aaaaaaaaaaaaaaaaaaaaaaaa", vault.Read(Server, "pl1"));
            // Asked directly, the keyring has nothing, so the value read above came from the file.
            // This failed read must not log the message again either.
            Assert.Null(keyring.Read(Server, "pl1"));
            Assert.Single(Log.Snapshot(), l => l.Text.Contains("no secret service on the desktop"));
            var file = Path.Combine(folder, FileTokenVault.FileName);
            if (!OperatingSystem.IsWindows()) Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(file));
            // Searching for just the beginning also catches a token logged in shortened form.
            Assert.DoesNotContain(Log.Snapshot(), l => l.Text.Contains("tok-aaaa", StringComparison.Ordinal));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
