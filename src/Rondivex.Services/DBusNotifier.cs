using Rondivex.Engine;
using Rondivex.Game;
using Tmds.DBus.Protocol;

namespace Rondivex.Services;

/// <summary>
/// Shows reminders through the desktop's notification service: the org.freedesktop.Notifications interface on
/// the session bus. The connection is made at the first notification. Without a session bus, or without a
/// notification service on it, this says so once in the log and shows nothing from then on; the game goes on.
/// </summary>
public sealed class DBusNotifier : IDesktopNotifier, IDisposable
{
    const string Service = "org.freedesktop.Notifications";
    const string ObjectPath = "/org/freedesktop/Notifications";
    public const string AppName = AppIdentity.Name;

    /// <summary>How long a bus call may take before it counts as failed.</summary>
    public static TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    readonly object gate = new();
    readonly string? address;
    DBusConnection? connection;
    bool unavailable;

    /// <param name="address">The bus address; by default the session bus of this login (DBUS_SESSION_BUS_ADDRESS).</param>
    public DBusNotifier(string? address = null) => this.address = address ?? DBusAddress.Session;

    /// <summary>False once the bus or the service turned out to be missing.</summary>
    public bool Available
    {
        get { lock (gate) return !unavailable; }
    }

    public uint? Show(string title, string body, string icon, NotificationChannel? channel)
    {
        var bus = Connect();
        if (bus == null) return null;
        try
        {
            using var writer = bus.GetMessageWriter();
            writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i");
            writer.WriteString(AppName);
            writer.WriteUInt32(0);
            writer.WriteString(DesktopIcon(icon));
            writer.WriteString(title);
            writer.WriteString(body);
            writer.WriteArray(Array.Empty<string>());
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
            var call = bus.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
            if (!call.Wait(CallTimeout)) throw new TimeoutException("no answer within " + CallTimeout.TotalSeconds + " s");
            return call.Result;
        }
        catch (Exception e)
        {
            GiveUp("the notification service did not take the reminder: " + Reason(e));
            return null;
        }
    }

    public void Close(uint id)
    {
        var bus = Connect();
        if (bus == null) return;
        try
        {
            using var writer = bus.GetMessageWriter();
            writer.WriteMethodCallHeader(Service, ObjectPath, Service, "CloseNotification", "u");
            writer.WriteUInt32(id);
            bus.CallMethodAsync(writer.CreateMessage()).Wait(CallTimeout);
        }
        catch (Exception e)
        {
            // Already closed by the player, or the service went away: nothing is left to take down.
            Log.Info($"reminders: desktop notification {id} could not be closed: {Reason(e)}");
        }
    }

    DBusConnection? Connect()
    {
        lock (gate)
        {
            if (unavailable) return null;
            if (connection != null) return connection;
            if (string.IsNullOrEmpty(address))
            {
                GiveUpLocked("no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
                return null;
            }
            var c = new DBusConnection(address);
            try
            {
                if (!c.ConnectAsync().AsTask().Wait(CallTimeout)) throw new TimeoutException("the session bus did not answer");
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

    /// <summary>The game's small icon names map to the desktop's standard icon names.</summary>
    static string DesktopIcon(string icon) => icon == "icon_0" ? "applications-games" : icon;

    public void Dispose()
    {
        lock (gate)
        {
            connection?.Dispose();
            connection = null;
        }
    }
}
