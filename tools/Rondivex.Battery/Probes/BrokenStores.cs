/*
 * Starts the game on damaged copies of one saved-values database and checks what it read, kept and
 * wrote. Run has the game itself write a sound store once, then for each entry of Variants copies
 * that store, damages the copy and hands it to Try. Try plays a scenario on the copy and judges
 * the printed values, the files left in the folder and the log against the variant's Expect. The
 * four values in Player tie the steps together: they are written at the start, printed by every
 * scenario and compared at the end.
 */
namespace Rondivex.Battery;

/// <summary>
/// A player's saved-values file (level 37, 12 shields, hole level 9, music off) broken in every way a disk, a
/// killed program or another program can break it, then the game started on it. A fault: a hang or a crash, a
/// value the file still holds read as something else, a broken file deleted or changed instead of kept aside, no
/// line naming the file, or a new write lost where the file can take it.
/// </summary>
public static class BrokenStores
{
    /// <summary>
    /// Applies to each game start separately, including the one that makes the player's store.
    /// </summary>
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>
    /// A key the game does not find prints as 0, so LevelNo, TotalShield and LevelNoHole hold other
    /// numbers: a lost value then shows.
    /// </summary>
    static readonly (string key, int value, int absent)[] Player = [("LevelNo", 37, 1), ("TotalShield", 12, 5), ("LevelNoHole", 9, 1), ("Music", 0, 1)];

    /// <summary>How a variant may be read: its values as they are, or the file kept aside and the defaults.</summary>
    /// <summary>
    /// How a variant may be read: its values as they are; them or the file kept aside and the defaults; the file
    /// kept aside; or each value as it was or absent (bytes changed inside a record, which no check of SQLite's sees).
    /// </summary>
    enum Expect { Values, ValuesOrAside, Aside, EachOrAbsent }

    /// <summary>
    /// Break gets the path of prefs.db and the shared random source. OnlyKeyChanged names the one
    /// key whose reading may differ from Player: 0 is then accepted too, and so is ChangedTo when
    /// given. AsUser and ReadOnlyMount are acted on by Try, around the start, not by Break.
    /// </summary>
    sealed record Variant(string Name, Action<string, Random> Break, Expect Read, bool Writable = true, string? OnlyKeyChanged = null, string? AsUser = null, bool ReadOnlyMount = false, string? ChangedTo = null);

    public static void Run(Battery b, Row row)
    {
        row.Unit = "starts on a broken store";
        if (!SqliteTool.Available)
        {
            row.Fault("sqlite3 is not installed (apt-get install sqlite3)");
            return;
        }
        // One generator serves all variants in turn, so a seed repeats the same damage only while
        // their order and their draws stay the same; a new variant that draws numbers changes the
        // noise of those after it.
        var random = new Random(b.Seed);
        string player = Path.Combine(b.Folder("player"), "data");
        var made = b.Scenario(player, string.Concat(Player.Select(p => $"set int {p.key} {p.value}\n")) + "load Splash\nframes 10\n", Limit);
        if (made.Code != 0)
        {
            row.Fault("the player's store could not be made: " + made.Tail());
            return;
        }
        foreach (var v in Variants())
        {
            // Variants whose name starts with "random" are repeated, with fresh draws each round;
            // the others run once. Renaming one can therefore change its number of rounds.
            for (int round = 0; round < (v.Name.StartsWith("random", StringComparison.Ordinal) ? b.Scaled(10) : 1); round++)
            {
                // The copy's target must not exist yet: cp -a would otherwise put the player's
                // folder inside it, as data/data.
                string data = Path.Combine(b.Folder("store"), "data");
                ChildProcess.Shell($"cp -a '{player}' '{data}'");
                string db = Path.Combine(data, "prefs.db");
                v.Break(db, random);
                // Taken after the damage, since a file kept aside has to match the broken bytes,
                // not the sound ones.
                byte[] before = File.ReadAllBytes(db);
                Try(b, row, v, data, db, before, round);
            }
        }
    }

    static void Try(Battery b, Row row, Variant v, string data, string db, byte[] before, int round)
    {
        // The prints come before the write of LevelNo, so they show what was read from the file;
        // the 38 is looked for in the file afterwards.
        string script = string.Concat(Player.Select(p => $"print pref int {p.key}\n")) + "set int LevelNo 38\nload TumblarScene\nframes 60\nload GulporaScene\nframes 60\n";
        string mount = "";
        // Mode 500 on the folder also keeps that user from creating files beside the database,
        // which 400 on the file alone would not do.
        if (v.AsUser != null) ChildProcess.Shell($"chown -R {v.AsUser}:{v.AsUser} '{data}' && chmod 500 '{data}' && chmod 400 '{db}'");
        if (v.ReadOnlyMount)
        {
            mount = data + "-ro";
            Directory.CreateDirectory(mount);
            // Two steps, because a bind mount takes on its read-only flag by a remount. Only the
            // view at the mount point is read-only; the folder under its own path is not.
            ChildProcess.Shell($"mount --bind '{data}' '{mount}' && mount -o remount,bind,ro '{mount}'");
        }
        Ended run;
        try
        {
            run = b.Scenario(v.ReadOnlyMount ? mount : data, script, Limit, asUser: v.AsUser);
        }
        finally
        {
            // Undone even when the start throws, so that no mount or foreign ownership outlives
            // the variant.
            if (mount != "") ChildProcess.Shell($"umount '{mount}'");
            if (v.AsUser != null) ChildProcess.Shell($"chown -R root:root '{data}' && chmod 700 '{data}' && chmod 600 '{db}'");
        }
        row.Counted();
        string what = v.Name + (round > 0 ? $" (round {round})" : "");
        Console.Error.WriteLine($"  {what}: {run.Describe()}");
        if (run.PeakKilobytes > 1500 * 1024) row.Fault($"{what}: the game took {run.PeakKilobytes / 1024} MB");
        if (run.TimedOut || run.Crashed)
        {
            row.Fault($"{what}: {(run.TimedOut ? "hung" : "crashed")}: {run.Describe()}: {run.Tail()}");
            return;
        }
        if (run.Code != 0)
        {
            row.Fault($"{what}: the scenario failed ({run.Describe()}): {run.Tail()}");
            return;
        }
        var printed = Battery.Printed(run);
        string Read(string key) => printed.GetValueOrDefault($"pref int {key}", "(not printed)");
        // The scenario's "pref int" reads an absent key (or one of another kind) as 0.
        bool valuesRead = Player.All(p => Read(p.key) == p.value.ToString() || p.key == v.OnlyKeyChanged && (Read(p.key) == "0" || Read(p.key) == v.ChangedTo));
        bool defaultsRead = Player.All(p => Read(p.key) == "0");
        bool eachOrAbsent = Player.All(p => Read(p.key) == p.value.ToString() || Read(p.key) == "0");
        // SQLite's companion files (-wal, -shm) are left out: they are not the database, and would
        // never match its bytes.
        var aside = Directory.GetFiles(data, "prefs.db.corrupt-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).ToList();
        bool keptAside = aside.Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(before));
        string log = run.Output + (File.Exists(Path.Combine(data, "rondivex.log")) ? File.ReadAllText(Path.Combine(data, "rondivex.log")) : "");
        string values = string.Join(", ", Player.Select(p => $"{p.key} {Read(p.key)}"));
        // The first case that matches reports one fault and returns; a variant that matches none
        // goes on to the checks below. Under Aside, reading all the values also passes the second
        // case, but the log must still name prefs.db.
        switch (v.Read)
        {
            case Expect.Values when !valuesRead:
                row.Fault($"{what}: the file's values were not read ({values})");
                return;
            case Expect.Aside or Expect.ValuesOrAside when !valuesRead && !(defaultsRead && keptAside):
                row.Fault($"{what}: neither its values ({values}) nor the file kept aside unchanged ({aside.Count} kept)");
                return;
            case Expect.EachOrAbsent when !eachOrAbsent && !(defaultsRead && keptAside):
                row.Fault($"{what}: values read that the file never held ({values})");
                return;
            case Expect.Aside when !log.Contains("prefs.db", StringComparison.Ordinal):
                row.Fault($"{what}: no line names prefs.db");
                return;
        }
        if (log.Contains("Exception", StringComparison.Ordinal))
            row.Fault($"{what}: an exception in the log: {log.Split('\n').First(l => l.Contains("Exception", StringComparison.Ordinal)).Trim()}");
        // Holds for every expectation: even where the values were read, a file put aside needs one
        // copy equal to the broken bytes.
        if (aside.Count > 0 && !keptAside) row.Fault($"{what}: the file kept aside is not what was there");
        if (v.Writable && !v.ReadOnlyMount && v.AsUser == null)
        {
            // Read from the file with the outside tool, so a value that the game held only in
            // memory does not count.
            string now = SqliteTool.Get(db, "LevelNo");
            if (now != "38") row.Fault($"{what}: the write of LevelNo 38 did not reach the file (it holds '{now}')");
        }
        else if (!v.Writable || v.ReadOnlyMount || v.AsUser != null)
        {
            if (!log.Contains("prefs.db", StringComparison.Ordinal)) row.Fault($"{what}: no line says the file takes no writes");
            // The bytes are compared only for a variant that is neither another user's nor on a
            // read-only mount, which leaves the one with the refusing triggers.
            if (!File.ReadAllBytes(db).AsSpan().SequenceEqual(before) && v.AsUser == null && !v.ReadOnlyMount) row.Fault($"{what}: a file that takes no writes changed");
        }
    }

    static IEnumerable<Variant> Variants()
    {
        // Writing past the end lengthens the file: 8 bytes put at the last byte of an 8192-byte
        // file make it 8199 long.
        static void Overwrite(string db, long at, byte[] bytes)
        {
            using var f = new FileStream(db, FileMode.Open, FileAccess.Write);
            f.Position = at;
            f.Write(bytes);
        }
        static void Truncate(string db, long length)
        {
            using var f = new FileStream(db, FileMode.Open, FileAccess.Write);
            f.SetLength(length);
        }
        static byte[] Noise(Random r, int n)
        {
            var bytes = new byte[n];
            r.NextBytes(bytes);
            return bytes;
        }
        // The values are in the main file once the game closed it (its log was checkpointed); noise goes over them.
        yield return new("header overwritten", (db, r) => Overwrite(db, 0, Noise(r, 100)), Expect.Aside);
        // With pages of 4096 bytes, this offset is where the second page starts; the first, with
        // the header, stays whole.
        yield return new("the table's page overwritten", (db, r) => Overwrite(db, 4096, Noise(r, 4096)), Expect.Aside);
        yield return new("random bytes flipped", (db, r) =>
        {
            long length = new FileInfo(db).Length;
            for (int i = 0; i < 20; i++) Overwrite(db, r.NextInt64(length), Noise(r, 1 + r.Next(8)));
        }, Expect.EachOrAbsent);
        // SQLite takes a file of no bytes as a valid, empty database, so reading every key as
        // absent passes without a file kept aside.
        yield return new("empty", (db, r) => Truncate(db, 0), Expect.EachOrAbsent);
        // 100 bytes is the length of SQLite's file header, so the header survives with nothing
        // behind it.
        yield return new("cut to 100 bytes", (db, r) => Truncate(db, 100), Expect.Aside);
        yield return new("cut to half", (db, r) => Truncate(db, new FileInfo(db).Length / 2), Expect.Aside);
        yield return new("one byte short", (db, r) => Truncate(db, new FileInfo(db).Length - 1), Expect.EachOrAbsent);
        yield return new("zeros", (db, r) => File.WriteAllBytes(db, new byte[new FileInfo(db).Length]), Expect.Aside);
        yield return new("a table of another shape", (db, r) => SqliteTool.Sql(db, "DROP TABLE prefs; CREATE TABLE prefs (a, b, c); INSERT INTO prefs VALUES (1, 2, 3);\n"), Expect.Aside);
        yield return new("a garbage write-ahead log beside it", (db, r) => File.WriteAllBytes(db + "-wal", Noise(r, 8192)), Expect.Values);
        yield return new("a garbage rollback journal beside it", (db, r) => File.WriteAllBytes(db + "-journal", Noise(r, 8192)), Expect.Values);
        // SetRaw's last argument is written as SQL, so a text carries its own quotes. A reading of
        // 37 or 0 passes here; the other three keys must be as they were.
        yield return new("text under LevelNo", (db, r) => SqliteTool.SetRaw(db, "LevelNo", "'thirty-seven'"), Expect.Values, OnlyKeyChanged: "LevelNo");
        yield return new("a real under TotalShield", (db, r) => SqliteTool.SetRaw(db, "TotalShield", "12.5"), Expect.Values, OnlyKeyChanged: "TotalShield");
        yield return new("a blob under LevelNoHole", (db, r) => SqliteTool.SetRaw(db, "LevelNoHole", "X'00ff00ff'"), Expect.Values, OnlyKeyChanged: "LevelNoHole");
        yield return new("an integer beyond 32 bits under Music", (db, r) => SqliteTool.SetRaw(db, "Music", "9999999999"), Expect.Values, OnlyKeyChanged: "Music");
        // Values of the right kind but out of every range the game writes.
        foreach (var (key, value) in new[] { ("LevelNo", "0"), ("LevelNo", "-5"), ("LevelNo", "2147483647"), ("LevelNoHole", "0"), ("LevelNoHole", "101"), ("LevelNoHole", "-2147483648"),
            ("TotalShield", "-1"), ("TotalShield", "2147483647"), ("Music", "7"), ("GiftLevel", "-1"), ("RandomeLevelPlateform3", "100000"), ("RandomeLevelPlateform0", "-1"), ("unlocked_level", "-1") })
            yield return new($"{key} = {value}", (db, r) =>
            {
                // For LevelNo = -5 the readings 37, 0 and -5 pass. Keys outside Player, such as
                // GiftLevel, excuse nothing: all four values must then read as saved.
                SqliteTool.SetRaw(db, key, value);
                if (key.StartsWith("Randome", StringComparison.Ordinal)) SqliteTool.SetRaw(db, "LevelNo37", "'playing'");
            }, Expect.Values, OnlyKeyChanged: key, ChangedTo: value);
        yield return new("an integer under a text key", (db, r) => SqliteTool.SetRaw(db, "Previousscene", "12"), Expect.Values);
        yield return new("a key that is a number", (db, r) => SqliteTool.Sql(db, "INSERT INTO prefs(key, value) VALUES (5, 5);\n"), Expect.Values);
        yield return new("a value of 9 MB", (db, r) => SqliteTool.SetRaw(db, "Previousscene", "CAST(zeroblob(9000000) AS TEXT)"), Expect.Values);
        // 200 times 7,000,000 bytes is 1.4 GB. Run reads the whole file into one array, which
        // cannot pass about 2 GB, so there is little room to enlarge this.
        yield return new("200 values of 7 MB", (db, r) => SqliteTool.Sql(db,
            "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 200) INSERT INTO prefs(key, value) SELECT 'junk' || i, CAST(zeroblob(7000000) AS TEXT) FROM n;\n"), Expect.Values);
        yield return new("100,000 junk keys", (db, r) => SqliteTool.Sql(db,
            "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 100000) INSERT INTO prefs(key, value) SELECT 'junk' || i, i FROM n;\n"), Expect.Values);
        // Reads still work, so the values are expected; both triggers are needed, as a write may
        // insert a row or update one.
        yield return new("a trigger that refuses every write", (db, r) => SqliteTool.Sql(db,
            "CREATE TRIGGER no_insert BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'no'); END; CREATE TRIGGER no_update BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'no'); END;\n"), Expect.Values, Writable: false);
        yield return new("a view and an index beside the table", (db, r) => SqliteTool.Sql(db, "CREATE VIEW v AS SELECT * FROM prefs; CREATE INDEX i ON prefs(value);\n"), Expect.Values);
        yield return new("UTF-16 text", (db, r) =>
        {
            string dump = SqliteTool.Sql(db, ".dump\n");
            File.Delete(db);
            SqliteTool.Sql(db, "PRAGMA encoding = 'UTF-16le';\n" + dump);
        }, Expect.Values);
        // Nothing is broken in the file itself: Try sets the owner and modes, using this number as
        // both user and group.
        yield return new("read-only file of another user", (db, r) => { }, Expect.Values, Writable: false, AsUser: "65534");
        yield return new("on a read-only mount", (db, r) => { }, Expect.Values, Writable: false, ReadOnlyMount: true);
    }
}
