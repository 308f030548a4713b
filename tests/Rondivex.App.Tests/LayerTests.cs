using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Rondivex.App.Tests;

/// <summary>
/// The engine and the game run headless and test without a display only as long as neither can reach the
/// window library; these checks make that a rule of the build rather than a habit.
/// </summary>
public class LayerTests
{
    static readonly string[] WindowSide = { "Raylib-cs", "Rondivex.Desktop", "Rondivex" };

    [Theory]
    [InlineData(typeof(Rondivex.Engine.Runtime), new string[0])]
    [InlineData(typeof(Rondivex.Game.GameApp), new[] { "Rondivex.Engine" })]
    public void Engine_and_game_reference_neither_the_window_library_nor_the_host(Type inAssembly, string[] mayReferenceOfOurs)
    {
        var assembly = inAssembly.Assembly;
        var references = assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.Empty(references.Intersect(WindowSide));
        var ours = references.Where(r => r.StartsWith("Rondivex", StringComparison.Ordinal)).ToList();
        Assert.Equal(mayReferenceOfOurs.OrderBy(x => x), ours.OrderBy(x => x));
    }

    /// <summary>The games server may run the game to prove scores; the game never depends on the server (it talks to it over HTTP only).</summary>
    [Theory]
    [InlineData(typeof(Rondivex.Engine.Runtime))]
    [InlineData(typeof(Rondivex.Game.GameApp))]
    [InlineData(typeof(Rondivex.Desktop.DesktopHost))]
    [InlineData(typeof(Rondivex.Services.DBusNotifier))]
    [InlineData(typeof(Program))]
    public void Nothing_of_the_game_references_the_games_server(Type inAssembly)
    {
        var references = inAssembly.Assembly.GetReferencedAssemblies().Select(a => a.Name!);
        Assert.DoesNotContain(references, r => r.StartsWith("Rondivex.Server", StringComparison.Ordinal) || r.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal) || r.StartsWith("Microsoft.EntityFrameworkCore", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_host_references_the_window_library()
    {
        var host = typeof(Rondivex.Desktop.DesktopHost).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.Contains("Raylib-cs", host);
        var program = typeof(Program).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain("Raylib-cs", program);
    }

    /// <summary>The engine serves any app: the game's name (its folders, variables, package) comes from the game, never from a text of the engine.</summary>
    [Fact]
    public void The_engine_names_nothing_after_the_game()
    {
        using var file = File.OpenRead(typeof(Rondivex.Engine.Runtime).Assembly.Location);
        using var pe = new PEReader(file);
        var metadata = pe.GetMetadataReader();
        var texts = new List<string>();
        for (var handle = MetadataTokens.UserStringHandle(1); !handle.IsNil; handle = metadata.GetNextHandle(handle))
            texts.Add(metadata.GetUserString(handle));
        Assert.NotEmpty(texts);
        Assert.DoesNotContain(texts, t => t.Contains(Rondivex.Game.AppIdentity.PackageName, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>A newcomer finds every project of the solution in README's layout table.</summary>
    [Fact]
    public void Every_project_of_the_solution_has_a_row_in_the_readme_layout()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Rondivex.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var readme = File.ReadAllText(Path.Combine(root!.FullName, "README.md"));
        var layout = readme[readme.IndexOf("## Layout", StringComparison.Ordinal)..];
        var projects = File.ReadAllLines(Path.Combine(root.FullName, "Rondivex.sln"))
            .Where(l => l.StartsWith("Project(", StringComparison.Ordinal) && l.Contains(".csproj", StringComparison.Ordinal))
            .Select(l => l.Split('"')[5].Replace('\\', '/'))
            .Select(path => path[..path.LastIndexOf('/')])
            .ToList();
        Assert.NotEmpty(projects);
        Assert.All(projects, folder => Assert.Contains("`" + folder + "`", layout));
    }
}
