/*
 * Runs the scenario files as tests and also checks their names against the game's content without
 * playing them. A playing case starts the game through GameRun with its own preferences database
 * and local probe page, and the runner's result and collected output decide the outcome. The
 * static check builds a content library instead and reports problems by file and line. Both ways
 * add the same test scenes, and both find the files from the repository root. The temporary folder
 * class holds a case's database and deletes it afterwards.
 */
using Rondivex.Engine;

namespace Rondivex.Game.Tests;

/// <summary>Every scenario file in tests/Scenarios runs as one case, on the game's content plus the scenarios' own test scenes.</summary>
public class ScenarioFileTests
{
    static readonly string Folder = Path.Combine(RepositoryRoot(), "tests", "Scenarios");

    /// <summary>
    /// Yields bare file names, which keeps the case names short and the same on each machine; the
    /// test joins them with the folder again. Ordinal sorting makes the order independent of the
    /// culture.
    /// </summary>
    public static IEnumerable<object[]> Files() =>
        Directory.GetFiles(Folder, "*.scenario").OrderBy(f => f, StringComparer.Ordinal).Select(f => new object[] { Path.GetFileName(f) });

    [Theory]
    [MemberData(nameof(Files))]
    public void Scenario_passes(string file)
    {
        var output = new StringWriter();
        // Disposal runs in reverse order, so the store closes its database before the folder that
        // holds it is deleted.
        using var data = new TempFolder();
        using var store = new SqlitePreferencesStore(Path.Combine(data.Path, SqlitePreferencesStore.FileName));
        using var probe = new LocalProbePage();
        // The runner gets a function, not a running game. Each call starts the game on the same
        // store, so saved values outlast a restart within the scenario.
        var runner = new ScenarioRunner(() => GameRun.Start(store, AddTestContent), output);
        GameScenarioCommands.Register(runner);
        runner.Define("probe_ok", probe.OkAddress);
        runner.Define("probe_down", probe.DownAddress);
        int result = runner.RunFile(Path.Combine(Folder, file));
        // The output is kept in memory and becomes the failure message, so a failing scenario
        // shows what it did.
        Assert.True(result == 0, output.ToString());
    }

    [Fact]
    public void Every_scenario_names_only_objects_classes_and_fields_that_exist()
    {
        var content = CheckedContent();
        var check = GameScenarioCommands.Check(content);
        var runner = new ScenarioRunner(() => GameRun.Start(), TextWriter.Null);
        GameScenarioCommands.Register(runner);
        // The checker's list of command names must match what is registered with the runner, so a
        // command added in one place alone fails here. Both sides are sorted because the
        // comparison depends on order.
        Assert.Equal(runner.CommandNames.Order(StringComparer.Ordinal), GameScenarioCommands.Names.Order(StringComparer.Ordinal));
        // Gathers the problems of all files before asserting, so one run shows the whole list.
        var problems = Directory.GetFiles(Folder, "*.scenario").OrderBy(f => f, StringComparer.Ordinal)
            .SelectMany(f => check.Check(File.ReadAllLines(f), Path.GetFileName(f))).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_renamed_field_object_or_method_is_found_without_running_the_scenario()
    {
        var check = GameScenarioCommands.Check(CheckedContent());
        string[] lines =
        {
            "load TumblarScene",
            "expect component PlayerController.maxVelocity == 3.6",          // the field is maxVeclocity
            "until object Player.position.z > 10",                           // fine
            "expect object Canvas/GameOverScreen/Content/Countdown/Digitz.active == true",
            "expect static LevelGenerator.GenerateTrackPlatform.Count == 8", // the field is GenerateTrackPlateform
            "send GameController GameOverr",
            "expect object Level/3/Whatever.position.z > 0",                // below a piece placed at run time: not known
            "expect object Level[8].position.z > 0",                         // fine: a child by its place
            "set component Player:Rigidbody.Mas 2",
            "set object Player velocity 0 0 3",                              // fine
            "expect call LevelTable.For(7).Item1 > 0",                       // fine
            "expect call LevelTable.Four(7) > 0",
            "spawn Tumblar/999 0 0 0",
            "load NoSuchScene",
            "remember T frame",
            "until frame >= $T + 690",                                       // fine
        };
        var problems = check.Check(lines, "renamed.scenario");
        // A problem starts with file name and line number, counted from 1 and separated by colons,
        // so the second piece is the line. Adding or moving a line above shifts these numbers.
        Assert.Equal(new[] { 2, 4, 5, 6, 9, 12, 13, 14 }, problems.Select(p => int.Parse(p.Split(':')[1])));
        Assert.Contains("maxVelocity", problems[0]);
        Assert.Contains("Digitz", problems[1]);
    }

    /// <summary>
    /// Puts together the game's content, its built-in art and the test scenes without starting the
    /// game.
    /// </summary>
    static ContentLibrary CheckedContent()
    {
        var content = new ContentLibrary(GameApp.DefaultContentFolder);
        GameArt.AddTo(content.Assets);
        AddTestContent(content);
        return content;
    }

    /// <summary>The scenarios' own scenes and templates, laid over the game's content.</summary>
    static void AddTestContent(ContentLibrary content)
    {
        var root = Path.Combine(Folder, "Content");
        if (!Directory.Exists(root)) return;
        // Names are relative to the content folder with forward slashes, so they come out the same
        // on Windows and elsewhere.
        foreach (var f in Directory.GetFiles(root, "*.json", SearchOption.AllDirectories))
            content.AddText(Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllText(f));
    }

    internal static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries until a parent holds the solution file, so
        // the tests don't depend on the working directory.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Rondivex.sln"))) return d.FullName;
        throw new InvalidOperationException("the repository root (Rondivex.sln) is not above " + AppContext.BaseDirectory);
    }
}

/// <summary>A folder under the system's temporary folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initializers run before the constructor's body, so Path already has its value here.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rondivex-test-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        // A file still in use leaves the folder behind instead of failing the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
