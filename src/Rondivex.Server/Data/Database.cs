using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace Rondivex.Server.Data;

/// <summary>Which database the settings name, and how it is opened and brought up to date.</summary>
public static class Database
{
    public const string FileName = "games.db";

    public static bool IsPostgres(GamesSettings s) => s.Database.Equals("postgres", StringComparison.OrdinalIgnoreCase) || s.Database.Equals("postgresql", StringComparison.OrdinalIgnoreCase);

    /// <summary>The data folder: the setting, else $XDG_DATA_HOME/rondivex-server, else ~/.local/share/rondivex-server.</summary>
    public static string DataDir(GamesSettings s)
    {
        if (!string.IsNullOrWhiteSpace(s.DataDir)) return Path.GetFullPath(s.DataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "rondivex-server");
    }

    public static void Register(IServiceCollection services, GamesSettings s)
    {
        if (IsPostgres(s))
        {
            if (string.IsNullOrWhiteSpace(s.ConnectionString))
                throw new InvalidOperationException("Games:Database is postgres but Games:ConnectionString is not set");
            services.AddDbContextPool<PostgresGamesDb>(o => o.UseNpgsql(PostgresConnectionString(s.ConnectionString)));
            services.AddScoped<GamesDb>(sp => sp.GetRequiredService<PostgresGamesDb>());
        }
        else
        {
            SqliteProcess.CountNoAllocations();
            string connection = SqliteConnectionString(s);
            services.AddDbContextPool<SqliteGamesDb>(o => o.UseSqlite(connection).AddInterceptors(new SqliteSettings()));
            services.AddScoped<GamesDb>(sp => sp.GetRequiredService<SqliteGamesDb>());
        }
    }

    /// <summary>
    /// The connection string with, unless it says otherwise, statements prepared automatically once used a few
    /// times (planning the ranking query costs more than running it) and connections handed back to the pool as
    /// they are: the server sets no session state, so the reset Npgsql would put in front of the next statement
    /// (seven statements of its own) does nothing but cost time.
    /// </summary>
    /// <remarks>
    /// What this relies on: an open transaction is still rolled back when a connection goes back (Npgsql does
    /// that with or without the reset), prepared statements are meant to stay (the reset keeps them too), and
    /// nothing here runs SET, LISTEN, a cursor, a temporary table or a session-level advisory lock (EF Core's
    /// migration lock is a table lock inside the migration's transaction). A setting a statement needs goes in
    /// its transaction with SET LOCAL, which ends with it.
    /// </remarks>
    public static string PostgresConnectionString(string connection)
    {
        var b = new Npgsql.NpgsqlConnectionStringBuilder(connection);
        if (b.MaxAutoPrepare == 0) b.MaxAutoPrepare = 64;
        if (!Names(connection, "NoResetOnClose")) b.NoResetOnClose = true;
        return b.ToString();
    }

    /// <summary>Whether a connection string sets the setting itself, in either of its spellings ("No Reset On Close" or "NoResetOnClose").</summary>
    static bool Names(string connection, string setting) =>
        new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connection }.Keys.Cast<string>()
            .Any(k => k.Replace(" ", "", StringComparison.Ordinal).Equals(setting, StringComparison.OrdinalIgnoreCase));

    static string SqliteConnectionString(GamesSettings s)
    {
        if (!string.IsNullOrWhiteSpace(s.ConnectionString)) return s.ConnectionString;
        var dir = DataDir(s);
        return new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, FileName), Pooling = true, DefaultTimeout = 30 }.ToString();
    }

    /// <summary>
    /// Creates the data folder (private to the server's user) and brings the schema up to date. On SQLite the
    /// file is switched to write-ahead logging, so readers never wait for the writer, and is taken for this
    /// process alone: the lock returned is held until the server ends (a second server on the same file stops
    /// at its start, since it would free the first one's leases).
    /// </summary>
    public static IDisposable? Prepare(IServiceProvider services, GamesSettings s)
    {
        IDisposable? held = null;
        if (!IsPostgres(s))
        {
            if (string.IsNullOrWhiteSpace(s.ConnectionString))
            {
                var dir = DataDir(s);
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
                else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            held = TakeSqliteFile(new SqliteConnectionStringBuilder(SqliteConnectionString(s)).DataSource);
        }
        using var scope = services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<GamesDb>();
        if (!db.Shared)
        {
            db.Database.OpenConnection();
            db.Database.ExecuteSqlRaw("PRAGMA journal_mode=WAL;");
            db.Database.CloseConnection();
        }
        db.Database.Migrate();
        return held;
    }

    static FileStream? TakeSqliteFile(string file)
    {
        if (file.Length == 0 || file == ":memory:") return null;
        string path = Path.GetFullPath(file) + ".lock";
        try
        {
            // Exclusive: on Linux the runtime takes an advisory lock, which the system drops with the process.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            throw new InvalidOperationException($"another server process is using the SQLite database '{file}'; SQLite serves one server process (several share PostgreSQL: Games:Database=postgres)");
        }
    }
}

/// <summary>Settings of the SQLite library itself, for the whole process, made before its first connection opens.</summary>
static class SqliteProcess
{
    /// <summary>
    /// SQLite keeps a count of the memory it has allocated, under one lock for the whole process; preparing a
    /// ranking statement allocates a lot, so eight readers on eight threads answered no faster than one. The
    /// count can only be turned off before the library starts; later (another server in the same process,
    /// as in tests) the call is refused and changes nothing.
    /// </summary>
    public static void CountNoAllocations()
    {
        SQLitePCL.Batteries_V2.Init();
        SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0);
    }
}

/// <summary>
/// Every SQLite connection, as it opens, commits without waiting for the disk (the write-ahead log keeps the
/// file whole; only the last moments before a power cut can be lost) and waits up to 30 s for another writer.
/// </summary>
sealed class SqliteSettings : Microsoft.EntityFrameworkCore.Diagnostics.DbConnectionInterceptor
{
    public override void ConnectionOpened(System.Data.Common.DbConnection connection, Microsoft.EntityFrameworkCore.Diagnostics.ConnectionEndEventData eventData) => Apply(connection);

    public override Task ConnectionOpenedAsync(System.Data.Common.DbConnection connection, Microsoft.EntityFrameworkCore.Diagnostics.ConnectionEndEventData eventData, CancellationToken cancellationToken = default)
    {
        Apply(connection);
        return Task.CompletedTask;
    }

    static void Apply(System.Data.Common.DbConnection connection)
    {
        using var c = connection.CreateCommand();
        c.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=30000;";
        c.ExecuteNonQuery();
    }
}

/// <summary>Lets "dotnet ef migrations add NAME --context SqliteGamesDb" build the SQLite context without the server.</summary>
public sealed class SqliteDesignFactory : IDesignTimeDbContextFactory<SqliteGamesDb>
{
    public SqliteGamesDb CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<SqliteGamesDb>().UseSqlite("Data Source=design.db").Options);
}

/// <summary>Lets "dotnet ef migrations add NAME --context PostgresGamesDb" build the PostgreSQL context without a server.</summary>
public sealed class PostgresDesignFactory : IDesignTimeDbContextFactory<PostgresGamesDb>
{
    public PostgresGamesDb CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<PostgresGamesDb>().UseNpgsql("Host=localhost;Database=rondivex").Options);
}
