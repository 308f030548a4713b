/*
 * Loads synthetic leaderboard data for load tests into SQLite or PostgreSQL, with one entry point
 * for each. Both apply the migrations, draw their players from the same row generator, write
 * players, scores and entries under one shared id, and then write the tallies per level, per level
 * and day, and per level and hour. Those tallies are computed here in memory, so they must agree
 * with the rows just written. SQLite gets prepared inserts inside one transaction, PostgreSQL one
 * binary COPY after another. Both end by refreshing the planner's statistics and printing a
 * summary.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Npgsql;
using NpgsqlTypes;
using Rondivex.Server.Data;

namespace Rondivex.ServerLoad;

/// <summary>
/// Fills a migrated, empty database with <c>count</c> players, each with one verified score that is their
/// leaderboard entry. Levels follow a geometric spread (most players low, a long tail: P(level) ∝ 0.985^level),
/// times one second apart; the same seed gives the same data on both databases.
/// </summary>
public static class Seeder
{
    /// <summary>
    /// The SQLite statements spell this id out in their text while the PostgreSQL path writes the
    /// constant, so a new value has to go into both.
    /// </summary>
    public const string Leaderboard = "leaderboard_rondivex";

    /// <summary>
    /// Rows are produced lazily, and each enumeration starts a new generator from the fixed seed,
    /// so a second pass yields the same rows again. Ids run from 1 to count without gaps.
    /// </summary>
    public static IEnumerable<(long id, string publicId, long level, long at)> Rows(int count)
    {
        var random = new Random(20270101);
        for (long i = 1; i <= count; i++)
        {
            // Inverse transform sampling: NextDouble is below 1, so the logarithm never sees 0. A
            // draw of 0 gives level 1; a draw of 0.5 gives -0.693 / -0.0151 = 45.9, floored to 45,
            // so level 46.
            long level = 1 + (long)Math.Floor(Math.Log(1 - random.NextDouble()) / Math.Log(0.985));
            // The number is zero-padded to 13 digits, so id 1 becomes S0000000000001 and text
            // order matches id order. Times are in microseconds, hence the step of 1,000,000 for
            // one second.
            yield return (i, "S" + i.ToString("D13", System.Globalization.CultureInfo.InvariantCulture), Math.Min(level, 5000), 1_700_000_000_000_000 + i * 1_000_000);
        }
    }

    public static void Sqlite(string file, int count)
    {
        var clock = Stopwatch.StartNew();
        // The context only brings the schema up to date and is disposed before the plain
        // connection below starts its inserts.
        using (var db = new Rondivex.Server.Data.SqliteGamesDb(new Microsoft.EntityFrameworkCore.DbContextOptionsBuilder<Rondivex.Server.Data.SqliteGamesDb>().UseSqlite($"Data Source={file}").Options))
            Microsoft.EntityFrameworkCore.RelationalDatabaseFacadeExtensions.Migrate(db.Database);
        using var c = new SqliteConnection($"Data Source={file}");
        c.Open();
        // One transaction spans all the inserts, which spares a commit per row; an exception
        // before Commit rolls the seeded rows back and leaves the migrated schema.
        using var tx = c.BeginTransaction();
        using var players = Prepared(c, tx, "INSERT INTO players (id, public_id, name, tag, created_us) VALUES ($1, $2, $3, '0001', $4)", 4);
        // $1 serves as both the score's id and its player's id, which ties score n to player n. $4
        // fills both the submitted and the verified time.
        using var scores = Prepared(c, tx, "INSERT INTO scores (id, public_id, player_id, leaderboard_id, value, status, submission_id, submitted_us, verified_us, recording_sha256, recording_size) VALUES ($1, $2, $1, 'leaderboard_rondivex', $3, 1, $5, $4, $4, x'00', 1)", 5);
        using var entries = Prepared(c, tx, "INSERT INTO leaderboard_entries (leaderboard_id, player_id, sort_score, achieved_us, score_id) VALUES ('leaderboard_rondivex', $1, $2, $3, $1)", 3);
        // The three tallies grow along with the inserts, so the rows need only one pass; a key not
        // seen before counts from 0.
        var counts = new Dictionary<long, long>();
        var days = new Dictionary<(long, long), long>();
        var hours = new Dictionary<(long, long), long>();
        foreach (var (id, publicId, level, at) in Rows(count))
        {
            Run(players, id, publicId, "P" + id, at);
            // Values go in by parameter number, not by column order: the time is $4 and the
            // submission id $5. That id is a new Guid for each row, so it differs between runs.
            Run(scores, id, publicId, level, at, Guid.NewGuid().ToString());
            // The level is negated so that an ascending sort puts the highest first: level 46 is
            // stored as -46, ahead of -45.
            Run(entries, id, -level, at);
            counts[level] = counts.GetValueOrDefault(level) + 1;
            days[(level, Rankings.Day(at))] = days.GetValueOrDefault((level, Rankings.Day(at))) + 1;
            hours[(level, Rankings.Hour(at))] = hours.GetValueOrDefault((level, Rankings.Hour(at))) + 1;
        }
        using var cs = Prepared(c, tx, "INSERT INTO score_counts (leaderboard_id, value, players) VALUES ('leaderboard_rondivex', $1, $2)", 2);
        foreach (var (v, n) in counts) Run(cs, v, n);
        using var ds = Prepared(c, tx, "INSERT INTO score_day_counts (leaderboard_id, value, day, players) VALUES ('leaderboard_rondivex', $1, $2, $3)", 3);
        foreach (var ((v, d), n) in days) Run(ds, v, d, n);
        using var hs = Prepared(c, tx, "INSERT INTO score_hour_counts (leaderboard_id, value, hour, players) VALUES ('leaderboard_rondivex', $1, $2, $3)", 3);
        foreach (var ((v, h), n) in hours) Run(hs, v, h, n);
        tx.Commit();
        // Runs after the commit, so the statistics the query planner gets describe the full
        // tables.
        using var analyse = c.CreateCommand();
        analyse.CommandText = "ANALYZE";
        analyse.ExecuteNonQuery();
        Console.WriteLine($"seeded {count} scores into {file} in {clock.Elapsed.TotalSeconds:0.0} s; {counts.Count} distinct levels, the largest tie {counts.Values.Max()} players");
    }

    /// <summary>
    /// Builds a command that is reused for many rows. Parameters $1 to $n are added in that order,
    /// which lets Run fill them by position.
    /// </summary>
    static SqliteCommand Prepared(SqliteConnection c, SqliteTransaction tx, string sql, int n)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        for (int i = 1; i <= n; i++) cmd.Parameters.Add(new SqliteParameter("$" + i, null));
        return cmd;
    }

    /// <summary>
    /// Binds values[0] to $1 and so on. Pass as many values as the command has parameters: with
    /// fewer, the rest would keep what the previous row left there.
    /// </summary>
    static void Run(SqliteCommand cmd, params object[] values)
    {
        for (int i = 0; i < values.Length; i++) cmd.Parameters[i].Value = values[i];
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Copies table by table over one connection, which can carry only one COPY at a time. No
    /// transaction joins the copies, so a failure part-way leaves the tables already completed
    /// filled.
    /// </summary>
    public static void Postgres(string connection, int count)
    {
        var clock = Stopwatch.StartNew();
        using (var db = new Rondivex.Server.Data.PostgresGamesDb(new Microsoft.EntityFrameworkCore.DbContextOptionsBuilder<Rondivex.Server.Data.PostgresGamesDb>().UseNpgsql(connection).Options))
            Microsoft.EntityFrameworkCore.RelationalDatabaseFacadeExtensions.Migrate(db.Database);
        using var c = new NpgsqlConnection(connection);
        c.Open();
        // Kept in a list because three copies and three groupings read it.
        var rows = Rows(count).ToList();
        using (var w = c.BeginBinaryImport("COPY players (id, public_id, name, tag, created_us) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var (id, publicId, _, at) in rows)
            {
                w.StartRow();
                // Values must follow the column list of the COPY, and binary format converts
                // nothing on the server, so the type written has to be the column's own.
                w.Write(id, NpgsqlDbType.Bigint); w.Write(publicId); w.Write("P" + id); w.Write("0001"); w.Write(at, NpgsqlDbType.Bigint);
            }
            // Without Complete, disposing the writer cancels the import and the table gets none of
            // these rows.
            w.Complete();
        }
        using (var w = c.BeginBinaryImport("COPY scores (id, public_id, player_id, leaderboard_id, value, status, submission_id, submitted_us, verified_us, recording_sha256, recording_size) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var (id, publicId, level, at) in rows)
            {
                w.StartRow();
                w.Write(id, NpgsqlDbType.Bigint); w.Write(publicId); w.Write(id, NpgsqlDbType.Bigint); w.Write(Leaderboard); w.Write(level, NpgsqlDbType.Bigint);
                // The literal 1 is an int, so it is cast to match the two-byte smallint.
                w.Write((short)1, NpgsqlDbType.Smallint); w.Write(Guid.NewGuid(), NpgsqlDbType.Uuid); w.Write(at, NpgsqlDbType.Bigint); w.Write(at, NpgsqlDbType.Bigint);
                w.Write(new byte[] { 0 }, NpgsqlDbType.Bytea); w.Write(1, NpgsqlDbType.Integer);
            }
            w.Complete();
        }
        using (var w = c.BeginBinaryImport("COPY leaderboard_entries (leaderboard_id, player_id, sort_score, achieved_us, score_id) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var (id, _, level, at) in rows)
            {
                w.StartRow();
                w.Write(Leaderboard); w.Write(id, NpgsqlDbType.Bigint); w.Write(-level, NpgsqlDbType.Bigint); w.Write(at, NpgsqlDbType.Bigint); w.Write(id, NpgsqlDbType.Bigint);
            }
            w.Complete();
        }
        var counts = rows.GroupBy(r => r.level).ToDictionary(g => g.Key, g => (long)g.Count());
        using (var w = c.BeginBinaryImport("COPY score_counts (leaderboard_id, value, players) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var (v, n) in counts)
            {
                w.StartRow();
                w.Write(Leaderboard); w.Write(v, NpgsqlDbType.Bigint); w.Write(n, NpgsqlDbType.Bigint);
            }
            w.Complete();
        }
        using (var w = c.BeginBinaryImport("COPY score_day_counts (leaderboard_id, value, day, players) FROM STDIN (FORMAT BINARY)"))
        {
            // The second part of the key comes from a method call and so gets no inferred name,
            // which is why it is read as Item2.
            foreach (var g in rows.GroupBy(r => (r.level, Rankings.Day(r.at))))
            {
                w.StartRow();
                w.Write(Leaderboard); w.Write(g.Key.level, NpgsqlDbType.Bigint); w.Write(g.Key.Item2, NpgsqlDbType.Bigint); w.Write((long)g.Count(), NpgsqlDbType.Bigint);
            }
            w.Complete();
        }
        using (var w = c.BeginBinaryImport("COPY score_hour_counts (leaderboard_id, value, hour, players) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var g in rows.GroupBy(r => (r.level, Rankings.Hour(r.at))))
            {
                w.StartRow();
                w.Write(Leaderboard); w.Write(g.Key.level, NpgsqlDbType.Bigint); w.Write(g.Key.Item2, NpgsqlDbType.Bigint); w.Write((long)g.Count(), NpgsqlDbType.Bigint);
            }
            w.Complete();
        }
        // Copying explicit ids does not advance the id sequences. Setting them to count makes the
        // next generated id count + 1, so later inserts do not collide with seeded rows; count
        // must be at least 1 for this.
        foreach (var t in new[] { "players", "scores" })
            Exec(c, $"SELECT setval(pg_get_serial_sequence('{t}', 'id'), {count})");
        // VACUUM cannot run inside a transaction block, so this has to stay a command of its own.
        Exec(c, "VACUUM ANALYZE");
        Console.WriteLine($"seeded {count} scores in {clock.Elapsed.TotalSeconds:0.0} s; {counts.Count} distinct levels, the largest tie {counts.Values.Max()} players");
    }

    static void Exec(NpgsqlConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // In seconds; vacuuming large tables can outlast the default command timeout.
        cmd.CommandTimeout = 600;
        cmd.ExecuteNonQuery();
    }
}
