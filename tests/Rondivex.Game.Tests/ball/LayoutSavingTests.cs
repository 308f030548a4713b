using Rondivex.Engine;

namespace Rondivex.Game.Tests;

/// <summary>A newly drawn layout is saved as one change, so a run killed meanwhile never leaves a mixed layout.</summary>
public class LayoutSavingTests
{
    /// <summary>A store in memory that records which values were kept together in one change.</summary>
    sealed class RecordingStore : PreferencesStoreBase
    {
        readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
        public readonly List<List<string>> Changes = new();

        public override string Location => "(recording)";

        protected override object? Fetch(string key) => values.GetValueOrDefault(key);

        protected override void Keep(string key, object value) => KeepAll([new(key, value)]);

        protected override void KeepAll(IReadOnlyList<KeyValuePair<string, object>> pairs)
        {
            foreach (var (key, value) in pairs) values[key] = value;
            Changes.Add(pairs.Select(p => p.Key).ToList());
        }
    }

    static bool IsLayoutKey(string key) => key.StartsWith(Keys.RandomeLevelPlateform.Prefix, StringComparison.Ordinal) || key == Keys.LevelLayout[301].Name;

    [Fact]
    public void A_new_layout_is_one_change_and_a_replay_writes_none()
    {
        var store = new RecordingStore();
        var host = GameRun.Start(store);
        Keys.LevelNo.Set(301);
        host.LoadScene("TumblarScene");
        host.Frames(3);
        Assert.NotNull(LevelGenerator.instance!.finishPlateform);

        var layoutChanges = store.Changes.Where(c => c.Any(IsLayoutKey)).ToList();
        var change = Assert.Single(layoutChanges);
        var expected = Enumerable.Range(0, 25).Select(i => Keys.RandomeLevelPlateform[i].Name).Append(Keys.LevelLayout[301].Name);
        Assert.Equal(expected.OrderBy(k => k, StringComparer.Ordinal), change.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(Keys.LayoutPlaying, Keys.LevelLayout[301].Get());
        var drawn = LevelGenerator.GenerateTrackPlateform.ToList();
        Assert.Equal(drawn, Enumerable.Range(0, 25).Select(i => Keys.RandomeLevelPlateform[i].Get()));

        // A replay reads the stored layout back and writes nothing of it.
        store.Changes.Clear();
        host.LoadScene("TumblarScene");
        host.Frames(3);
        Assert.DoesNotContain(store.Changes, c => c.Any(IsLayoutKey));
        Assert.Equal(drawn, LevelGenerator.GenerateTrackPlateform);
    }
}
