using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Rondivex.Services.Tests;

/// <summary>A session bus of the test's own (a dbus-daemon started for it and stopped afterwards), so nothing reaches the desktop.</summary>
public sealed class PrivateSessionBus : IDisposable
{
    readonly Process daemon;

    PrivateSessionBus(Process daemon, string address)
    {
        this.daemon = daemon;
        Address = address;
    }

    public string Address { get; }

    /// <summary>Null (with the reason) when this machine has no dbus-daemon.</summary>
    /// <param name="socket">Where the bus listens (a desktop's $XDG_RUNTIME_DIR/bus); by default a new socket in the temporary folder.</param>
    public static PrivateSessionBus? TryStart(out string? reason, string? socket = null)
    {
        reason = null;
        // The game gives a desktop's bus a few seconds an answer; the daemons here start with the test and share a
        // loaded machine, so their answers get a bound that only a broken one reaches.
        DBusNotifier.CallTimeout = SecretServiceVault.CallTimeout = TimeSpan.FromMinutes(1);
        var psi = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string listen = socket != null ? "--address=unix:path=" + socket.Replace(" ", "%20", StringComparison.Ordinal) : "--address=unix:tmpdir=" + Path.GetTempPath();
        foreach (var a in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1", listen }) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            reason = "dbus-daemon cannot be started: " + e.Message;
            return null;
        }
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromMinutes(1)) || string.IsNullOrEmpty(line.Result))
        {
            p.Kill();
            p.Dispose();
            reason = "dbus-daemon gave no address";
            return null;
        }
        return new PrivateSessionBus(p, line.Result.Trim());
    }

    public void Dispose()
    {
        try { daemon.Kill(); daemon.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        daemon.Dispose();
    }
}

/// <summary>
/// A notification service on the private bus, speaking the freedesktop interface as a desktop's does:
/// it takes Notify and CloseNotification calls and records them, and sends the signals of a click or a
/// notification gone.
/// </summary>
public sealed class NotificationServer : IPathMethodHandler, IDisposable
{
    readonly DBusConnection connection;
    readonly List<string> calls = new();
    uint next;

    /// <summary>The hints and actions of the last Notify.</summary>
    public Dictionary<string, VariantValue> LastHints { get; private set; } = new();
    public string[] LastActions { get; private set; } = Array.Empty<string>();

    NotificationServer(DBusConnection connection) => this.connection = connection;

    public static async Task<NotificationServer> StartAsync(string address)
    {
        var c = new DBusConnection(address);
        await c.ConnectAsync();
        var server = new NotificationServer(c);
        // The handler goes in before the name is requested, so a client that finds the name owned
        // also finds someone answering.
        c.AddMethodHandler(server);
        await c.RequestNameAsync("org.freedesktop.Notifications");
        return server;
    }

    public List<string> Calls
    {
        get { lock (calls) return calls.ToList(); }
    }

    public string Path => "/org/freedesktop/Notifications";
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != "org.freedesktop.Notifications") { context.ReplyUnknownMethodError(); return default; }
        var reader = request.GetBodyReader();
        switch (request.MemberAsString)
        {
            case "Notify":
                {
                    string app = reader.ReadString();
                    uint replaces = reader.ReadUInt32();
                    string icon = reader.ReadString(), summary = reader.ReadString(), body = reader.ReadString();
                    var actions = reader.ReadArrayOfString();
                    var hints = reader.ReadDictionaryOfStringToVariantValue();
                    int timeout = reader.ReadInt32();
                    uint id;
                    lock (calls)
                    {
                        id = replaces != 0 ? replaces : ++next;
                        LastHints = hints;
                        LastActions = actions;
                        calls.Add($"Notify {app}|{icon}|{summary}|{body}|urgency={hints["urgency"].GetByte()}|{timeout}" + (replaces != 0 ? $"|replaces {replaces}" : ""));
                    }
                    using var writer = context.CreateReplyWriter("u");
                    writer.WriteUInt32(id);
                    context.Reply(writer.CreateMessage());
                    break;
                }
            case "CloseNotification":
                {
                    uint id = reader.ReadUInt32();
                    lock (calls) calls.Add("Close " + id);
                    using var writer = context.CreateReplyWriter(null);
                    context.Reply(writer.CreateMessage());
                    break;
                }
            default: context.ReplyUnknownMethodError(); break;
        }
        return default;
    }

    /// <summary>Sends a signal of the interface, as the service does when the player clicks a notification or it goes away.</summary>
    public void Signal(string member, uint id, object second)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteSignalHeader(null, Path, "org.freedesktop.Notifications", member, second is string ? "us" : "uu");
        writer.WriteUInt32(id);
        if (second is string s) writer.WriteString(s);
        else writer.WriteUInt32((uint)second);
        connection.TrySendMessage(writer.CreateMessage());
    }

    public void Dispose() => connection.Dispose();
}
