using Rondivex.Engine;
using Rondivex.Game;
using Tmds.DBus.Protocol;

namespace Rondivex.Services;

/// <summary>
/// Shows reminders through the desktop's notification service: the org.freedesktop.Notifications interface on
/// the session bus. The connection is made at the first notification. Each notification carries the game's
/// desktop entry and a default action, so a click on it brings the game to the front (desktops that start an
/// application through the notification's desktop entry start the game where it is not running). Without a
/// session bus, or without a notification service on it, this says so once in the log and shows nothing from
/// then on; the game goes on. Every call waits for the desktop's answer (at most <see cref="CallTimeout"/>):
/// the game makes them off the main thread.
/// </summary>
public sealed class DBusNotifier : IDesktopNotifier, IDisposable
{
    const string Service = "org.freedesktop.Notifications";
    const string ObjectPath = "/org/freedesktop/Notifications";
    public const string AppName = AppIdentity.Name;

    /// <summary>The action a click on the notification invokes.</summary>
    public const string DefaultAction = "default";

    /// <summary>How long a bus call may take before it counts as failed.</summary>
    public static TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    readonly object gate = new();
    readonly string? address;
    readonly HashSet<uint> onShow = new();
    DBusConnection? connection;
    string busId = "";
    string serviceOwner = "";
    bool unavailable;

    public event Action<DesktopNotice>? Clicked;
    public event Action<DesktopNotice>? Dismissed;

    /// <param name="address">The bus address; by default the session bus of this login (<see cref="SessionBus.Address"/>).</param>
    public DBusNotifier(string? address = null) => this.address = address ?? SessionBus.Address();

    /// <summary>False once the bus or the service turned out to be missing.</summary>
    public bool Available
    {
        get { lock (gate) return !unavailable; }
    }

    public DesktopNotice? Show(string title, string body, string icon, NotificationChannel? channel, DesktopNotice? replaces = null)
    {
        var bus = Connect();
        if (bus == null) return null;
        try
        {
            using var writer = bus.GetMessageWriter();
            writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i");
            writer.WriteString(AppName);
            writer.WriteUInt32(replaces is { } r && r.Service == CurrentService(bus) ? r.Id : 0u);
            writer.WriteString(DesktopIcon(icon));
            writer.WriteString(title);
            writer.WriteString(DesktopWords(body));
            writer.WriteArray(new[] { DefaultAction, "Play" });
            var hints = writer.WriteDictionaryStart();
            writer.WriteDictionaryEntryStart();
            writer.WriteString("urgency");
            writer.WriteVariantByte(Urgency(channel));
            writer.WriteDictionaryEntryStart();
            writer.WriteString("desktop-entry");
            writer.WriteVariantString(AppIdentity.Id);
            if (channel != null)
            {
                writer.WriteDictionaryEntryStart();
                writer.WriteString("category");
                writer.WriteVariantString("x-rondivex." + channel.Id);
            }
            writer.WriteDictionaryEnd(hints);
            writer.WriteInt32(-1);
            var call = bus.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) => (m.GetBodyReader().ReadUInt32(), m.SenderAsString ?? ""), null);
            if (!call.Wait(CallTimeout)) throw new TimeoutException("no answer within " + CallTimeout.TotalSeconds + " s");
            var (id, sender) = call.Result;
            lock (gate)
            {
                serviceOwner = sender;
                onShow.Add(id);
                return new DesktopNotice(id, busId + " " + sender);
            }
        }
        catch (Exception e)
        {
            GiveUp("the notification service did not take the reminder: " + Reason(e));
            return null;
        }
    }

    public void Close(DesktopNotice notice)
    {
        var bus = Connect();
        if (bus == null) return;
        try
        {
            // A notice of another run of the service (another login, a restarted service): its number may now
            // be another program's notification, and the one we showed went with the service.
            if (notice.Service != CurrentService(bus))
            {
                Log.Info($"reminders: desktop notification {notice.Id} was shown by a notification service that is gone; nothing to withdraw");
                return;
            }
            using var writer = bus.GetMessageWriter();
            writer.WriteMethodCallHeader(Service, ObjectPath, Service, "CloseNotification", "u");
            writer.WriteUInt32(notice.Id);
            if (!bus.CallMethodAsync(writer.CreateMessage()).Wait(CallTimeout)) throw new TimeoutException("no answer within " + CallTimeout.TotalSeconds + " s");
        }
        catch (Exception e)
        {
            // Already closed by the player, or the service went away: nothing is left to take down.
            Log.Info($"reminders: desktop notification {notice.Id} could not be closed: {Reason(e)}");
        }
    }

    /// <summary>Which run of the notification service on which bus answers now: "BUS-ID :UNIQUE-NAME".</summary>
    string CurrentService(DBusConnection bus)
    {
        string owner;
        try
        {
            using var writer = bus.GetMessageWriter();
            writer.WriteMethodCallHeader("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "GetNameOwner", "s");
            writer.WriteString(Service);
            var call = bus.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) => m.GetBodyReader().ReadString(), null);
            owner = call.Wait(CallTimeout) ? call.Result : "";
        }
        catch (Exception e) when (e is AggregateException or DBusExceptionBase) { owner = ""; }   // no service now
        lock (gate) return busId + " " + owner;
    }

    DBusConnection? Connect()
    {
        lock (gate)
        {
            if (unavailable) return null;
            if (connection != null) return connection;
            if (string.IsNullOrEmpty(address))
            {
                GiveUpLocked("no session bus (DBUS_SESSION_BUS_ADDRESS is not set and XDG_RUNTIME_DIR has no bus)");
                return null;
            }
            var c = new DBusConnection(address);
            try
            {
                if (!c.ConnectAsync().AsTask().Wait(CallTimeout)) throw new TimeoutException("the session bus did not answer");
                busId = Call(c, "GetId");
                Watch(c);
                connection = c;
                return c;
            }
            catch (Exception e)
            {
                c.Dispose();
                GiveUpLocked("the session bus cannot be reached: " + Reason(e));
                return null;
            }
        }
    }

    static string Call(DBusConnection c, string member)
    {
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", member, null);
        var call = c.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) => m.GetBodyReader().ReadString(), null);
        if (!call.Wait(CallTimeout)) throw new TimeoutException("the session bus did not answer");
        return call.Result;
    }

    // The service tells every listener of a click (ActionInvoked) and of a notification gone (NotificationClosed):
    // only those of notifications shown here count.
    void Watch(DBusConnection c)
    {
        var clicks = c.WatchSignalAsync(Service, ObjectPath, Service, "ActionInvoked",
            static (Message m, object? _) => { var r = m.GetBodyReader(); return (r.ReadUInt32(), r.ReadString(), m.SenderAsString ?? ""); },
            (Notification<(uint id, string action, string sender)> n) => { if (n.HasValue && n.Value.action == DefaultAction) Raise(Clicked, n.Value.id, n.Value.sender, remove: false); },
            ObserverFlags.None, true, null);
        var closes = c.WatchSignalAsync(Service, ObjectPath, Service, "NotificationClosed",
            static (Message m, object? _) => { var r = m.GetBodyReader(); return (r.ReadUInt32(), r.ReadUInt32(), m.SenderAsString ?? ""); },
            (Notification<(uint id, uint reason, string sender)> n) => { if (n.HasValue) Raise(Dismissed, n.Value.id, n.Value.sender, remove: true); },
            ObserverFlags.None, true, null);
        if (!clicks.AsTask().Wait(CallTimeout) || !closes.AsTask().Wait(CallTimeout)) throw new TimeoutException("the session bus did not take the signal watch");
    }

    void Raise(Action<DesktopNotice>? handler, uint id, string sender, bool remove)
    {
        DesktopNotice notice;
        lock (gate)
        {
            if (sender != serviceOwner || !(remove ? onShow.Remove(id) : onShow.Contains(id))) return;
            notice = new DesktopNotice(id, busId + " " + sender);
        }
        try { handler?.Invoke(notice); }
        catch (Exception e) { Log.Error("reminders: handling a notification's signal failed: " + e.Message); }
    }

    void GiveUp(string why)
    {
        lock (gate) GiveUpLocked(why);
    }

    void GiveUpLocked(string why)
    {
        if (unavailable) return;
        unavailable = true;
        Log.Warning("reminders: " + why + "; reminders will not be shown on the desktop");
    }

    static string Reason(Exception e) => (e is AggregateException { InnerException: { } inner } ? inner : e).Message;

    /// <summary>High-importance channels are "normal" on the desktop, where "critical" would stay until dismissed.</summary>
    static byte Urgency(NotificationChannel? channel) => channel == null ? (byte)1 : channel.Importance <= 2 ? (byte)0 : (byte)1;

    /// <summary>The game's small icon names map to the desktop's: its own icon, installed with its desktop entry.</summary>
    static string DesktopIcon(string icon) => icon == "icon_0" ? AppIdentity.Id : icon;

    /// <summary>A phone's gesture in the text is the desktop's: one clicks a notification.</summary>
    public static string DesktopWords(string text) => text.StartsWith("Tap ", StringComparison.Ordinal) ? "Click " + text[4..] : text;

    public void Dispose()
    {
        lock (gate)
        {
            connection?.Dispose();
            connection = null;
        }
    }
}
