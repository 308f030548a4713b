namespace Rondivex.Engine.Tests.Storage;

/// <summary>Writes grouped into one change: seen by reads at once, kept whole, dropped whole when the group fails.</summary>
public class WriteTogetherTests
{
    public static TheoryData<string> Stores => new() { "memory", "file" };

    static IPreferencesStore Open(string kind, TempFolder folder) =>
        kind == "memory" ? new MemoryPreferencesStore() : new SqlitePreferencesStore(folder.File(SqlitePreferencesStore.FileName));

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_group_is_read_back_inside_and_after_and_a_failed_group_leaves_nothing(string kind)
    {
        using var folder = new TempFolder();
        var store = Open(kind, folder);
        store.SetInt("a", 1);
        store.WriteTogether(() =>
        {
            store.SetInt("a", 2);
            store.SetString("b", "x");
            store.SetString("b", "y"); // the last write of a key in a group wins
            Assert.Equal(2, store.GetInt("a", 0));
            Assert.Equal("y", store.GetString("b", ""));
            store.WriteTogether(() => store.SetInt("c", 3)); // a group inside a group joins it
        });
        Assert.Equal((2, "y", 3), (store.GetInt("a", 0), store.GetString("b", ""), store.GetInt("c", 0)));

        var failure = Assert.Throws<InvalidOperationException>(() => store.WriteTogether(() =>
        {
            store.SetInt("a", 9);
            store.SetInt("d", 4);
            throw new InvalidOperationException("stop half-way");
        }));
        Assert.Equal("stop half-way", failure.Message);
        Assert.Equal((2, -1), (store.GetInt("a", 0), store.GetInt("d", -1)));
        store.SetInt("e", 5); // an ordinary write afterwards is on its own again
        Assert.Equal(5, store.GetInt("e", 0));

        if (store is SqlitePreferencesStore file)
        {
            file.Dispose();
            using var reopened = new SqlitePreferencesStore(file.FilePath);
            Assert.Equal((2, "y", 3, -1, 5), (reopened.GetInt("a", 0), reopened.GetString("b", ""), reopened.GetInt("c", 0), reopened.GetInt("d", -1), reopened.GetInt("e", 0)));
        }
    }

    [Fact]
    public void A_group_reaches_the_file_as_one_transaction()
    {
        using var folder = new TempFolder();
        string path = folder.File(SqlitePreferencesStore.FileName);
        using var store = new SqlitePreferencesStore(path);
        store.WriteTogether(() =>
        {
            for (int i = 0; i < 25; i++) store.SetInt("slot" + i, i);
            // Another program reading the file meanwhile sees none of the group yet.
            Assert.Null(FileValue(path, "slot0"));
        });
        Assert.True(store.Flush());
        Assert.Equal(24L, FileValue(path, "slot24"));
    }

    /// <summary>What the file itself holds under <paramref name="key"/>, read as another program would.</summary>
    internal static object? FileValue(string path, string key)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT value FROM prefs WHERE key = $key";
        select.Parameters.AddWithValue("$key", key);
        return select.ExecuteScalar();
    }
}
