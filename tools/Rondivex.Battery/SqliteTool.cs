namespace Rondivex.Battery;

/// <summary>The saved-values file changed and read by Debian's sqlite3 tool, as another program of the player's would.</summary>
public static class SqliteTool
{
    public static bool Available => ChildProcess.Installed("sqlite3");

    /// <summary>Runs SQL on <paramref name="db"/>; throws when the tool fails.</summary>
    public static string Sql(string db, string sql)
    {
        var e = ChildProcess.Run("sqlite3", ["-batch", db], TimeSpan.FromMinutes(2), stdin: sql);
        if (e.Code != 0) throw new InvalidOperationException($"sqlite3 failed on {db}: {e.Tail()}");
        return e.Stdout;
    }

    /// <summary>Stores <paramref name="value"/> as text under <paramref name="key"/> (through a file, so a value of megabytes fits).</summary>
    public static void SetText(string db, string key, string value)
    {
        string file = db + ".value";
        File.WriteAllText(file, value);
        Sql(db, $"INSERT OR REPLACE INTO prefs(key, value) VALUES('{key.Replace("'", "''", StringComparison.Ordinal)}', CAST(readfile('{file}') AS TEXT));\n");
        File.Delete(file);
    }

    /// <summary>Stores an SQL expression's value (of any type: <c>3.5</c>, <c>X'00ff'</c>, <c>NULL</c>) under <paramref name="key"/>.</summary>
    public static void SetRaw(string db, string key, string expression) =>
        Sql(db, $"INSERT OR REPLACE INTO prefs(key, value) VALUES('{key}', {expression});\n");

    /// <summary>The value under <paramref name="key"/> as the tool shows it; empty when absent.</summary>
    public static string Get(string db, string key) => Sql(db, $"SELECT value FROM prefs WHERE key = '{key}';\n").Trim();
}
