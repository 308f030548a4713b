using System.Reflection;

namespace Rondivex.Game.Tests.content;

public class GeneratedContentTests
{
    /// <summary>
    /// Runs the content tool into an empty folder and compares every file it writes with the committed one, so a
    /// change to a designer that was not followed by a run of the tool (or a hand edit of a generated file) fails here.
    /// </summary>
    [Fact]
    public void The_committed_content_is_exactly_what_the_content_tool_writes()
    {
        using var target = new TempFolder();
        var tool = Assembly.Load("Rondivex.ContentBuild");
        var console = Console.Out;
        object? result;
        try
        {
            Console.SetOut(TextWriter.Null);
            result = tool.EntryPoint!.Invoke(null, new object[] { new[] { target.Path } });
        }
        finally { Console.SetOut(console); }
        Assert.Equal(0, result);

        var committed = Path.Combine(ScenarioFileTests.RepositoryRoot(), "src", "Rondivex.Game", "Content");
        var written = Directory.GetFiles(target.Path, "*", SearchOption.AllDirectories);
        Assert.NotEmpty(written);
        var differing = new List<string>();
        foreach (var file in written)
        {
            var relative = Path.GetRelativePath(target.Path, file);
            var mine = Path.Combine(committed, relative);
            if (!File.Exists(mine) || File.ReadAllText(mine) != File.ReadAllText(file)) differing.Add(relative);
        }
        Assert.True(differing.Count == 0,
            "run `dotnet run --project tools/Rondivex.ContentBuild` and commit; these differ from what it writes: " + string.Join(", ", differing.Take(10)));
    }
}
