/*
 * Feeds short scripts to ScenarioRunner and compares its result with the expected outcome, where 0
 * means the script passed. Run builds a new world with one small scene, puts a load line in front
 * of the given lines and returns the result with the runner's text, which the assert shows when a
 * row goes wrong. The log theory skips Run: it writes one log line and looks for it without
 * loading a scene.
 */
namespace Rondivex.Engine.Tests.Hosting;

/// <summary>The scenario lines that reach edge cases: each must hold where it should and fail, with a clear message, where it should not.</summary>
public class ScenarioLanguageTests
{
    /// <summary>
    /// The scene's JSON and the script lines reach this component by its type name. The default
    /// speed of 2 matters, as a row below expects it untouched.
    /// </summary>
    public sealed class LanguageProbe : Component
    {
        public float speed = 2f;
        public int hits;
        public static int Twice(int n) => 2 * n;
        public static string Joined(string a, bool b) => a + (b ? "!" : "?");
    }

    static (int result, string output) Run(params string[] lines)
    {
        // Children count from 0: Holder[0] is First with the probe, Holder[1] is Second with the
        // rigid body, and Holder[2] does not exist.
        var w = new TestWorld(("Scenes/Probe.json", """
            { "objects": [ { "name": "Holder", "children": [
                { "name": "First", "components": [ { "type": "LanguageProbe" } ] },
                { "name": "Second", "components": [ { "type": "Rigidbody", "UseGravity": false }, { "type": "SphereCollider" } ] } ] } ] }
            """));
        var output = new StringWriter();
        var runner = new ScenarioRunner(() => w.Host, output);
        int result = runner.Run(new[] { "load Probe" }.Concat(lines).ToList(), "test");
        return (result, output.ToString());
    }

    /// <summary>
    /// In the rows with T, frame is stored, 30 frames run, and the until line goes on to T + 2 * 30
    /// - 10 = T + 50, so multiplication binds before addition. The row with N stores the value of
    /// frame + 10 at that moment, not the expression, so it equals frame ten frames later.
    /// </summary>
    [Theory]
    [InlineData(true, "set component Holder/First:LanguageProbe.speed 4.5", "expect component LanguageProbe.speed == 4.5")]
    [InlineData(true, "set component LanguageProbe.hits 3", "expect component First:LanguageProbe.hits == 3")]
    [InlineData(false, "set component LanguageProbe.speed fast")]
    [InlineData(true, "set object Second position 1 2 3", "expect object Second.position == \"(1, 2, 3)\"")]
    [InlineData(true, "set object Second velocity 0,0,4", "frames 1", "expect component Second:Rigidbody.Velocity.Z ~= 4")]
    [InlineData(true, "set object First rotation 0 90 0", "expect object First.rotation ~= \"(0, 90, 0)\"")]
    [InlineData(false, "set object First velocity 0 0 4")]                     // no body to move
    [InlineData(true, "expect call LanguageProbe.Twice(21) == 42", "call LanguageProbe.Twice(1)")]
    [InlineData(true, "expect call \"LanguageProbe.Joined(ok, true)\" == ok!")]
    [InlineData(false, "expect call LanguageProbe.Twice(many) == 42")]
    [InlineData(true, "remember T frame", "frames 30", "expect frame == $T + 30", "until frame >= $T + 2 * 30 - 10", "expect frame == $T + 50")]
    [InlineData(false, "remember T frame", "expect frame == $T + 1")]
    [InlineData(true, "remember N frame + 10", "frames 10", "expect frame == $N")]
    [InlineData(true, "expect object Holder[1].name == Second", "expect object Holder[0].LanguageProbe.speed == 2")]
    [InlineData(false, "expect object Holder[2].name == Third")]
    public void Lines_that_set_call_count_and_pick_children(bool passes, params string[] lines)
    {
        var (result, output) = Run(lines);
        Assert.True(passes == (result == 0), output);
    }

    /// <summary>
    /// Levels match exactly, not as "this or worse": an error line passes a check for no warnings.
    /// Without a level, the text is found in an info line too.
    /// </summary>
    [Theory]
    [InlineData("warn", "expect log warn \"piece 3\"", true)]
    [InlineData("warn", "expect log error \"piece 3\"", false)]
    [InlineData("warn", "expect no-log error", true)]
    [InlineData("error", "expect no-log error", false)]
    [InlineData("warn", "expect no-log warn", false)]
    [InlineData("info", "expect no-log warn", true)]
    [InlineData("info", "expect log \"piece 3\"", true)]
    [InlineData("error", "expect no-log warn \"piece 3\"", true)]
    [InlineData("warn", "expect no-log \"warn\"", true)]   // quoted: the text "warn", which no line holds
    public void Log_lines_can_be_looked_for_by_level(string level, string line, bool passes)
    {
        var w = new TestWorld();
        // The words "warn" and "error" pick their levels; anything else writes an info line.
        Log.Write(level switch { "warn" => LogLevel.Warning, "error" => LogLevel.Error, _ => LogLevel.Info }, "piece 3 is missing");
        var output = new StringWriter();
        int result = new ScenarioRunner(() => w.Host, output).Run(new[] { line }, "test");
        Assert.True(passes == (result == 0), output.ToString());
    }
}
