/*
 * Runs real writer processes through PrefsWriter, kills them or waits for their end, then opens
 * the same file in this process and compares it with what they should have saved. In the kill
 * tests a printed number stands for a write that had returned, so the printed lines become the
 * expected values. A writer started with count -1 has to be stopped before the rest of its output
 * is read, because that read ends only when the output closes. Each stored value follows from its
 * key's number, which lets a lost or mixed-up one show by itself.
 */
namespace Rondivex.Engine.Tests.Storage;

/// <summary>The store against real processes: killed mid-write, and two copies writing one file at once.</summary>
public class KilledProcessTests
{
    [Fact]
    public void Every_write_that_returned_survives_the_writer_being_killed()
    {
        using var folder = new TempFolder();
        string file = folder.File(SqlitePreferencesStore.FileName);
        var promised = new List<int>();
        var random = new Random(20);

        // Three kills in a row, so the later writers also start on a file a killed process left behind.
        for (int round = 0; round < 3; round++)
        {
            // Max throws on an empty list, so the first round starts at 0. If the killed writer
            // saved a number it never printed, the next one merely stores it again with the same
            // value: k7 is 7 in any round.
            int first = promised.Count == 0 ? 0 : promised.Max() + 1;
            using var writer = PrefsWriter.Start(file, "k", first, count: -1);
            try
            {
                // From 100 to 299 lines; the seed repeats these counts, but where the kill lands
                // still depends on timing.
                int wanted = 100 + random.Next(200);
                for (int seen = 0; seen < wanted; seen++)
                {
                    string? line = writer.StandardOutput.ReadLine();
                    if (line == null) Assert.Fail("the writer stopped early: " + writer.StandardError.ReadToEnd());
                    promised.Add(int.Parse(line));
                }
            }
            finally
            {
                PrefsWriter.Stop(writer);
            }
            // Numbers left in the pipe at the kill were promised too.
            promised.AddRange(PrefsWriter.Numbers(writer.StandardOutput.ReadToEnd()));
        }

        Log.ClearMemory();
        using var store = new SqlitePreferencesStore(file);
        // The list spans all three rounds, so a later kill must not cost an earlier round its
        // values. The defaults -1 and "missing" match nothing that was written.
        Assert.All(promised, i =>
        {
            Assert.Equal(i, store.GetInt("k" + i, -1));
            Assert.Equal("v" + i, store.GetString("ks" + i, "missing"));
        });
        Assert.DoesNotContain(Log.Snapshot(), l => l.Level == LogLevel.Error);
        Assert.DoesNotContain(folder.Names(), n => n.Contains(".corrupt-"));
    }

    [Fact]
    public void Two_running_copies_share_one_file_without_failing_or_losing_writes()
    {
        using var folder = new TempFolder();
        string file = folder.File(SqlitePreferencesStore.FileName);
        const int Each = 300;

        // The prefixes keep the keys apart (a0 and as0 against b0 and bs0), so neither writer can
        // hide a loss by overwriting the other's values.
        using var a = PrefsWriter.Start(file, "a", 0, Each);
        using var b = PrefsWriter.Start(file, "b", 0, Each);
        try
        {
            // Meanwhile two stores in this process write the same file in turns; each reads its own values from memory.
            Log.ClearMemory();
            using (var here = new SqlitePreferencesStore(file))
            using (var there = new SqlitePreferencesStore(file))
            {
                for (int i = 0; i < 50; i++)
                {
                    here.SetInt("LevelNo", i);
                    there.SetString("Previousscene", "s" + i);
                    Assert.Equal((i, "s" + i), (here.GetInt("LevelNo", 1), there.GetString("Previousscene", "Splash")));
                }
            }
            foreach (var writer in new[] { a, b })
            {
                var (_, errors) = PrefsWriter.WaitForEnd(writer);
                // The exit code reports a failure inside a child; the log checked below is this
                // process's own.
                Assert.True(writer.ExitCode == 0, $"a writer failed ({writer.ExitCode}): {errors}");
            }
        }
        finally
        {
            // A failure above leaves no writer behind, writing on at a folder about to be removed.
            PrefsWriter.Stop(a);
            PrefsWriter.Stop(b);
        }

        using var fresh = new SqlitePreferencesStore(file);
        Assert.Equal((49, "s49"), (fresh.GetInt("LevelNo", 1), fresh.GetString("Previousscene", "Splash")));
        foreach (string prefix in new[] { "a", "b" })
            for (int i = 0; i < Each; i++)
            {
                Assert.Equal(i, fresh.GetInt(prefix + i, -1));
                Assert.Equal("v" + i, fresh.GetString(prefix + "s" + i, "missing"));
            }
        Assert.DoesNotContain(Log.Snapshot(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_group_written_together_survives_a_kill_whole_or_not_at_all()
    {
        using var folder = new TempFolder();
        string file = folder.File(SqlitePreferencesStore.FileName);
        int next = 0;
        var random = new Random(21);

        // Each round kills the writer somewhere in its stream of layouts, most likely inside a transaction.
        for (int round = 0; round < 3; round++)
        {
            // Emptied each round, so that its last entry is the last group this round's writer
            // reported.
            var returned = new List<int>();
            using var writer = PrefsWriter.Start(file, "slot", next, count: -1, together: true);
            try
            {
                int wanted = 50 + random.Next(200);
                for (int seen = 0; seen < wanted; seen++)
                {
                    string? line = writer.StandardOutput.ReadLine();
                    if (line == null) Assert.Fail("the writer stopped early: " + writer.StandardError.ReadToEnd());
                    returned.Add(int.Parse(line));
                }
            }
            finally
            {
                PrefsWriter.Stop(writer);
            }
            returned.AddRange(PrefsWriter.Numbers(writer.StandardOutput.ReadToEnd()));

            Log.ClearMemory();
            using var store = new SqlitePreferencesStore(file);
            // Every group overwrites the same 25 slots, so slot0 tells which group was the last to
            // reach the file.
            int layout = store.GetInt("slot0", -1);
            // The last group that returned is there, or the one after it whose commit finished before the kill.
            Assert.InRange(layout, returned[^1], returned[^1] + 1);
            for (int slot = 0; slot < 25; slot++) Assert.Equal(layout, store.GetInt("slot" + slot, -1));
            // Unlike the slots, each group's level key is its own, so this finds a group lost in
            // the middle of the round.
            for (int i = next; i <= layout; i++) Assert.Equal("playing", store.GetString("slotlevel" + i, "idle"));
            // A level key one past the slots' number would be a piece of a group that was cut off.
            Assert.Equal("idle", store.GetString("slotlevel" + (layout + 1), "idle"));
            Assert.DoesNotContain(Log.Snapshot(), l => l.Level == LogLevel.Error);
            // Counts from what the file holds, not from what was printed: with 120 printed but 121
            // saved, the next writer starts at 122.
            next = layout + 1;
        }
    }
}
