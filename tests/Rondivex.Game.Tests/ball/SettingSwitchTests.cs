/*
 * Builds a one-row settings scene from inline JSON and checks how the row ties its picture to a
 * saved integer key. Scene registers the JSON that Row produces, and each test loads it as "S" and
 * runs a frame before looking the row up. One test uses a real key, the other a name that matches
 * none.
 */
using Rondivex.Engine;

namespace Rondivex.Game.Tests.ball;

/// <summary>A settings row carries its key, text and pictures; its effect is whatever watches the key.</summary>
public class SettingSwitchTests
{
    /// <summary>
    /// With $$ quoting, single braces stay literal JSON and only {{key}} is filled in.
    /// </summary>
    static string Row(string key) => $$"""
        {"name":"Row","components":[{"type":"SettingSwitch","Key":"{{key}}","Label":"Shake","OnPicture":"switch_on","OffPicture":"switch_off"}],
         "children":[{"name":"Label","components":[{"type":"RectTransform"},{"type":"Text"}]},
                     {"name":"Switch","components":[{"type":"RectTransform"},{"type":"Image"},{"type":"Button"}]}]}
        """;

    static HeadlessHost Scene(string key) => GameRun.Start(addContent: c => c.AddText("Scenes/S.json", $$"""
        {"objects":[{"name":"Canvas","components":[{"type":"Canvas"},{"type":"RectTransform"}],"children":[{{Row(key)}}]}]}
        """));

    [Fact]
    public void A_row_shows_its_text_and_the_stored_value_and_a_press_flips_the_value_for_its_watchers()
    {
        var host = Scene("Vibration");
        Keys.Vibration.Set(0);
        host.LoadScene("S");
        host.Frame();
        var row = SceneObject.FindComponent<SettingSwitch>()!;
        var image = row.Control!.GetComponent<Image>()!;
        Assert.Equal(("Shake", "switch_off"), (row.Object.FindChild("Label")!.GetComponent<Text>()!.Value, image.Sprite!.Name));

        var heard = new List<int>();
        // Watching begins after the stored 0, and heard ends as 1, 0, so registering does not
        // report the current value.
        Keys.Vibration.Watch(row, heard.Add);
        row.Control.GetComponent<Button>()!.Click();
        Assert.Equal((1, "switch_on"), (Keys.Vibration.Get(), image.Sprite!.Name));
        Keys.Vibration.Set(0);   // written elsewhere: the picture follows
        Assert.Equal("switch_off", image.Sprite!.Name);
        Assert.Equal(new[] { 1, 0 }, heard);
    }

    [Fact]
    public void A_row_naming_no_saved_key_says_so_once_and_does_nothing()
    {
        var host = Scene("Vibraton");
        host.LoadScene("S");
        host.Frame();
        var row = SceneObject.FindComponent<SettingSwitch>()!;
        row.Control!.GetComponent<Button>()!.Click();
        row.Toggle();
        Assert.Equal(1, Keys.Vibration.Get());
        // Loading, Click and Toggle all precede this, so a message per press would fail Single.
        Assert.Single(Log.Snapshot(), l => l.Text.Contains("no saved integer key is named 'Vibraton'"));
    }
}
