/*
 * Stores and fetches one token per server and player by talking to the desktop's secret service
 * over D-Bus. Read and Write take the same lock, then go through Open, which connects and opens a
 * session on first need and hands both out for the call. Read searches by attributes, unlocks if
 * it must and fetches the secret; Write finds or makes the default collection, unlocks it and
 * creates the item. Steps that need the player return a prompt's path, which Prompt shows and
 * waits on. A failure in Open turns the vault off for good, while a later failure only drops the
 * session, so that the next call opens another.
 */
using System.Text;
using Rondivex.Engine;
using Rondivex.Game;
using Tmds.DBus.Protocol;

namespace Rondivex.Services;

/// <summary>
/// Keeps the players' tokens in the desktop's keyring through the freedesktop Secret Service
/// (org.freedesktop.secrets on the session bus, as GNOME Keyring and KeePassXC provide it), each as an item of
/// the default collection with the attributes application = rondivex, server and player. A locked keyring is
/// unlocked the desktop's way (its own prompt asks the player). Without a session bus or a secret service on it,
/// one log line says so and every call answers "not kept", so the caller uses its other place.
/// Calls wait on the bus and are made off the main thread.
/// </summary>
public sealed class SecretServiceVault : ITokenVault, IDisposable
{
    const string Bus = "org.freedesktop.secrets";
    const string ServicePath = "/org/freedesktop/secrets";
    const string ServiceInterface = "org.freedesktop.Secret.Service";
    const string CollectionInterface = "org.freedesktop.Secret.Collection";
    const string PromptInterface = "org.freedesktop.Secret.Prompt";
    public const string Application = "rondivex";

    /// <summary>How long one call on the bus may take.</summary>
    public static TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    /// <summary>How long the player has to answer the keyring's own prompt (unlocking it, making the first one).</summary>
    public static TimeSpan PromptTimeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Held for the whole of Read, Write and Dispose, bus waits and the player's prompt included,
    /// so a second caller can wait as long as a prompt stays open. The helpers that touch the
    /// fields below take no lock and rely on the caller holding it.
    /// </summary>
    readonly object gate = new();
    readonly string? address;
    DBusConnection? connection;
    /// <summary>
    /// Object path of the open session, passed along wherever a secret is sent or fetched. Null
    /// makes the next Open ask for a new one on the existing connection.
    /// </summary>
    string? session;
    /// <summary>
    /// Set when Open fails and not cleared again: from then on Read gives null and Write false
    /// without touching the bus.
    /// </summary>
    bool unavailable;

    /// <param name="address">The bus address; by default the session bus of this login.</param>
    public SecretServiceVault(string? address = null) => this.address = address ?? DBusAddress.Session;

    public string Describe => "the desktop's keyring (Secret Service)";

    /// <summary>
    /// Null stands for every way of not getting a token: no service, no matching item, a keyring
    /// left locked, or an error on the way, which Trouble logs.
    /// </summary>
    public string? Read(string server, string playerId)
    {
        lock (gate)
        {
            if (!Open(out var bus, out var plain)) return null;
            try
            {
                var (unlocked, locked) = Search(bus, server, playerId);
                // The player is asked only when no match is readable already. With one unlocked
                // and one locked match the locked one is ignored, and no prompt appears.
                if (unlocked.Length == 0 && locked.Length > 0) unlocked = Unlock(bus, locked);
                if (unlocked.Length == 0) return null;
                var secret = GetSecret(bus, unlocked[0], plain);
                return secret == null ? null : Encoding.UTF8.GetString(secret);
            }
            catch (Exception e)
            {
                Trouble("a token could not be read", e);
                return null;
            }
        }
    }

    /// <summary>
    /// True only once the service has taken the item, after any prompt of its own; false tells the
    /// caller to keep the token elsewhere.
    /// </summary>
    public bool Write(string server, string playerId, string label, string token)
    {
        lock (gate)
        {
            if (!Open(out var bus, out var plain)) return false;
            try
            {
                var collection = DefaultCollection(bus);
                // The collection has to be open before an item can be created in it. Unlock
                // answers with the paths that are open afterwards, so an empty array means the
                // player declined or no prompt could be completed.
                if (collection == null || Unlock(bus, new[] { collection }).Length == 0)
                {
                    Log.Warning("games service: the desktop's keyring was not opened (its prompt was dismissed or could not be shown)");
                    return false;
                }
                using var writer = bus.GetMessageWriter();
                writer.WriteMethodCallHeader(Bus, collection, CollectionInterface, "CreateItem", "a{sv}(oayays)b");
                var props = writer.WriteDictionaryStart();
                writer.WriteDictionaryEntryStart();
                writer.WriteString("org.freedesktop.Secret.Item.Label");
                writer.WriteVariantString(label);
                writer.WriteDictionaryEntryStart();
                writer.WriteString("org.freedesktop.Secret.Item.Attributes");
                writer.WriteVariant(new Dict<string, string>(Attributes(server, playerId)).AsVariantValue());
                writer.WriteDictionaryEnd(props);
                // The secret is a structure (oayays), written in exactly this order: session path,
                // algorithm parameters, value, content type.
                writer.WriteStructureStart();
                writer.WriteObjectPath(plain);
                // The plain algorithm has no parameters, but the signature still demands the
                // field.
                writer.WriteArray(Array.Empty<byte>());
                writer.WriteArray(Encoding.UTF8.GetBytes(token));
                writer.WriteString("text/plain");
                // Replace: an item with the same attributes is overwritten, so a new token for the
                // same server and player does not leave the old one beside it.
                writer.WriteBool(true);
                // The reply is the item's path, then a prompt's path. "/" is the protocol's
                // "none": with "/" as the prompt the item is already stored, otherwise it depends
                // on the player's answer.
                var (_, prompt) = Call(bus, writer.CreateMessage(), static (m, _) =>
                {
                    var r = m.GetBodyReader();
                    return (r.ReadObjectPathAsString(), r.ReadObjectPathAsString());
                });
                if (prompt != "/" && !Prompt(bus, prompt))
                {
                    Log.Warning("games service: the desktop's keyring did not take the token (its prompt was dismissed)");
                    return false;
                }
                return true;
            }
            catch (Exception e)
            {
                Trouble("a token could not be kept", e);
                return false;
            }
        }
    }

    /// <summary>
    /// Write stores these and Search looks for the same set, so changing a key or value here makes
    /// tokens stored earlier impossible to find.
    /// </summary>
    static Dictionary<string, string> Attributes(string server, string playerId) => new()
    {
        ["application"] = Application,
        ["server"] = server,
        ["player"] = playerId,
    };

    (string[] unlocked, string[] locked) Search(DBusConnection bus, string server, string playerId)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(Bus, ServicePath, ServiceInterface, "SearchItems", "a{ss}");
        var dict = writer.WriteDictionaryStart();
        foreach (var (k, v) in Attributes(server, playerId))
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString(k);
            writer.WriteString(v);
        }
        writer.WriteDictionaryEnd(dict);
        return Call(bus, writer.CreateMessage(), static (m, _) =>
        {
            var r = m.GetBodyReader();
            // The service lists unlocked items first and locked ones second; tuple elements are
            // evaluated left to right, which keeps the reads in that order.
            return (Paths(r.ReadArrayOfObjectPath()), Paths(r.ReadArrayOfObjectPath()));
        });
    }

    static string[] Paths(ObjectPath[] paths) => paths.Select(p => p.ToString()).ToArray();

    /// <summary>Unlocks what is locked, letting the keyring ask the player; what is unlocked afterwards.</summary>
    string[] Unlock(DBusConnection bus, string[] objects)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(Bus, ServicePath, ServiceInterface, "Unlock", "ao");
        writer.WriteArray(objects.Select(o => new ObjectPath(o)).ToArray());
        var (unlocked, prompt) = Call(bus, writer.CreateMessage(), static (m, _) =>
        {
            var r = m.GetBodyReader();
            return (Paths(r.ReadArrayOfObjectPath()), r.ReadObjectPathAsString());
        });
        if (prompt == "/") return unlocked;
        // After an accepted prompt the requested paths themselves are returned, because Prompt
        // reports only yes or no. One locked collection gives an empty list and a prompt path at
        // first, then an array of one once accepted.
        return Prompt(bus, prompt) ? objects : Array.Empty<string>();
    }

    byte[]? GetSecret(DBusConnection bus, string item, string plain)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(Bus, ServicePath, ServiceInterface, "GetSecrets", "aoo");
        writer.WriteArray(new[] { new ObjectPath(item) });
        writer.WriteObjectPath(plain);
        return Call(bus, writer.CreateMessage(), static (m, _) =>
        {
            var r = m.GetBodyReader();
            var end = r.ReadDictionaryStart();
            byte[]? value = null;
            while (r.HasNext(end))
            {
                // The reply maps item paths to secret structures. D-Bus aligns both a dictionary
                // entry and a structure to 8 bytes, hence one alignment before the key and another
                // before the value.
                r.AlignStruct();
                r.ReadObjectPath();
                r.AlignStruct();
                r.ReadObjectPath();
                // Parameters, value and content type follow one another, and the reader only moves
                // forward, so the unused fields must be read too.
                r.ReadArrayOfByte();
                var bytes = r.ReadArrayOfByte();
                r.ReadString();
                // Only the first entry counts; an empty reply leaves null, which Read passes on as
                // no token.
                value ??= bytes;
            }
            return value;
        });
    }

    /// <summary>The "default" collection (the login keyring), made (through the keyring's prompt) when there is none.</summary>
    string? DefaultCollection(DBusConnection bus)
    {
        using (var writer = bus.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(Bus, ServicePath, ServiceInterface, "ReadAlias", "s");
            writer.WriteString("default");
            var path = Call(bus, writer.CreateMessage(), static (m, _) => m.GetBodyReader().ReadObjectPathAsString());
            // "/" means that no collection has the alias yet, and only then is one created.
            if (path != "/") return path;
        }
        using (var writer = bus.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(Bus, ServicePath, ServiceInterface, "CreateCollection", "a{sv}s");
            var props = writer.WriteDictionaryStart();
            writer.WriteDictionaryEntryStart();
            writer.WriteString("org.freedesktop.Secret.Collection.Label");
            writer.WriteVariantString("Login");
            writer.WriteDictionaryEnd(props);
            writer.WriteString("default");
            var (made, prompt) = Call(bus, writer.CreateMessage(), static (m, _) =>
            {
                var r = m.GetBodyReader();
                return (r.ReadObjectPathAsString(), r.ReadObjectPathAsString());
            });
            if (made != "/") return made;
            // Neither a collection nor a prompt, or a prompt turned down, leaves nothing to store
            // in.
            if (prompt == "/" || !Prompt(bus, prompt)) return null;
        }
        // The prompt's answer does not carry the new collection's path out of Prompt, so the alias
        // is looked up once more.
        using (var writer = bus.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(Bus, ServicePath, ServiceInterface, "ReadAlias", "s");
            writer.WriteString("default");
            var path = Call(bus, writer.CreateMessage(), static (m, _) => m.GetBodyReader().ReadObjectPathAsString());
            return path == "/" ? null : path;
        }
    }

    /// <summary>Shows the keyring's own prompt and waits for the player's answer; false when dismissed or unanswered.</summary>
    static bool Prompt(DBusConnection bus, string prompt)
    {
        // The result is set from the signal handler; this option keeps continuations from running
        // inside it.
        var answered = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The watch must be in place before the prompt is shown, or a quick answer could arrive
        // unheard and the wait would run to its end.
        var watching = bus.WatchSignalAsync(Bus, prompt, PromptInterface, "Completed",
            static (m, _) => m.GetBodyReader().ReadBool(),
            (Notification<bool> n) =>
            {
                // The signal's first value says whether the prompt was dismissed, so it is
                // inverted: false becomes true, "accepted". If the watch ends without an answer,
                // the wait is released with false.
                if (n.HasValue) answered.TrySetResult(!n.Value);
                else if (n.IsCompletion) answered.TrySetResult(false);
            }, ObserverFlags.None, false, null).AsTask();
        if (!watching.Wait(CallTimeout)) return false;
        using (watching.Result)
        {
            using var writer = bus.GetMessageWriter();
            writer.WriteMethodCallHeader(Bus, prompt, PromptInterface, "Prompt", "s");
            writer.WriteString("");
            if (!bus.CallMethodAsync(writer.CreateMessage()).Wait(CallTimeout)) return false;
            // Result is read only after the wait succeeded; reading it unanswered would block
            // without a limit.
            return answered.Task.Wait(PromptTimeout) && answered.Task.Result;
        }
    }

    /// <summary>
    /// Turns a silent service into a TimeoutException, while an error reply surfaces from Wait as
    /// an AggregateException. Callers therefore go on only with a real answer, and Read, Write or
    /// Open catches the rest.
    /// </summary>
    static T Call<T>(DBusConnection bus, MessageBuffer message, MessageValueReader<T> read)
    {
        var call = bus.CallMethodAsync(message, read, null);
        if (!call.Wait(CallTimeout)) throw new TimeoutException($"the secret service gave no answer within {CallTimeout.TotalSeconds} s");
        return call.Result;
    }

    /// <summary>The bus and a session with the secret service; false (logged once) when there is none.</summary>
    bool Open(out DBusConnection bus, out string plain)
    {
        // Placeholders for the failing paths: both values may be used only when the result is
        // true.
        bus = null!;
        plain = "";
        if (unavailable) return false;
        try
        {
            if (connection == null)
            {
                if (string.IsNullOrEmpty(address)) throw new InvalidOperationException("no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
                var c = new DBusConnection(address);
                if (!c.ConnectAsync().AsTask().Wait(CallTimeout))
                {
                    // Not yet in the field, so the catch below could not dispose of it.
                    c.Dispose();
                    throw new TimeoutException("the session bus did not answer");
                }
                connection = c;
            }
            if (session == null)
            {
                using var writer = connection.GetMessageWriter();
                writer.WriteMethodCallHeader(Bus, ServicePath, ServiceInterface, "OpenSession", "sv");
                writer.WriteString("plain");
                writer.WriteVariantString("");
                session = Call(connection, writer.CreateMessage(), static (m, _) =>
                {
                    var r = m.GetBodyReader();
                    // The reply starts with the algorithm's output, which has to be read past to
                    // reach the session path.
                    r.ReadVariantValue();
                    return r.ReadObjectPathAsString();
                });
            }
            bus = connection;
            plain = session;
            return true;
        }
        catch (Exception e)
        {
            unavailable = true;
            connection?.Dispose();
            connection = null;
            Log.Info($"games service: no secret service on the desktop ({Reason(e)}); tokens go to the private file instead");
            return false;
        }
    }

    void Trouble(string what, Exception e)
    {
        // The service may have gone and come back: the next call opens a new session.
        session = null;
        Log.Warning($"games service: {what} through the secret service: {Reason(e)}");
    }

    /// <summary>
    /// Waiting on a task wraps its error in an AggregateException; the inner message is the one
    /// that tells the cause.
    /// </summary>
    static string Reason(Exception e) => (e is AggregateException { InnerException: { } inner } ? inner : e).Message;

    public void Dispose()
    {
        // Taking the lock lets a Read or Write under way finish before its connection is closed.
        lock (gate)
        {
            connection?.Dispose();
            connection = null;
        }
    }
}
