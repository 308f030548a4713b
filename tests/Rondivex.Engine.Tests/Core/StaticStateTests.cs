/*
 * Shows that static fields keep their values through a scene reload and return to their start
 * values on StaticState.Reset. Capture has to run before the fields are changed.
 */
namespace Rondivex.Engine.Tests.Core;

public static class AttemptState
{
    public static int Deaths;
    public static List<int> Layout = new() { 1, 2 };
}

public class StaticStateTests
{
    [Fact]
    public void Class_level_fields_survive_a_scene_reload_and_go_back_to_their_start_values_on_reset()
    {
        StaticState.Capture(typeof(StaticStateTests).Assembly);
        var w = new TestWorld(("Scenes/S.json", """{"objects":[{"name":"A"}]}"""));
        w.Host.LoadScene("S");
        AttemptState.Deaths = 3;
        AttemptState.Layout.Add(7);
        w.Runtime.LoadScene("S");
        w.Host.Frame();
        Assert.Equal(2, w.Runtime.SceneLoadCount);
        Assert.Equal(3, AttemptState.Deaths);
        Assert.Equal(new[] { 1, 2, 7 }, AttemptState.Layout);

        StaticState.Reset();
        Assert.Equal(0, AttemptState.Deaths);
        Assert.Equal(new[] { 1, 2 }, AttemptState.Layout);
        // Changes the list that Reset just handed out; if that were the stored one, the 9 would
        // survive the next Reset.
        AttemptState.Layout.Add(9);
        StaticState.Reset();
        Assert.Equal(new[] { 1, 2 }, AttemptState.Layout); // the reset list is a fresh copy each time
    }
}
