using Rondivex.Engine;

namespace Rondivex.Game.Tests;

/// <summary>Every scenario file in tests/Scenarios runs as one case, on the game's content plus the scenarios' own test scenes.</summary>
public class ScenarioFileTests
{
    static readonly string Folder = Path.Combine(RepositoryRoot(), "tests", "Scenarios");

    public static IEnumerable<object[]> Files() =>
        Directory.GetFiles(Folder, "*.scenario").OrderBy(f => f, StringComparer.Ordinal).Select(f => new object[] { Path.GetFileName(f) });

    [Theory]
    [MemberData(nameof(Files))]
    public void Scenario_passes(string file)
    {
        var output = new StringWriter();
        using var data = new TempFolder();
        using var store = new SqlitePreferencesStore(Path.Combine(data.Path, SqlitePreferencesStore.FileName));
        using var probe = new LocalProbePage();
        var runner = new ScenarioRunner(() => GameRun.Start(store, AddTestContent), output);
        GameScenarioCommands.Register(runner);
        runner.Define("probe_ok", probe.OkAddress);
        runner.Define("probe_down", probe.DownAddress);
        int result = runner.RunFile(Path.Combine(Folder, file));
        Assert.True(result == 0, output.ToString());
    }

    /// <summary>The scenarios' own scenes and templates, laid over the game's content.</summary>
    static void AddTestContent(ContentLibrary content)
    {
        var root = Path.Combine(Folder, "Content");
        if (!Directory.Exists(root)) return;
        foreach (var f in Directory.GetFiles(root, "*.json", SearchOption.AllDirectories))
            content.AddText(Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllText(f));
    }

    internal static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Rondivex.sln"))) return d.FullName;
        throw new InvalidOperationException("the repository root (Rondivex.sln) is not above " + AppContext.BaseDirectory);
    }
}

/// <summary>A folder under the system's temporary folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rondivex-test-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
