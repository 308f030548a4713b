using System.Reflection;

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
}
