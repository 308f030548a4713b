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

    [Fact]
    public void Only_the_host_references_the_window_library()
    {
        var host = typeof(Rondivex.Desktop.DesktopHost).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.Contains("Raylib-cs", host);
        var program = typeof(Program).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain("Raylib-cs", program);
    }
}
