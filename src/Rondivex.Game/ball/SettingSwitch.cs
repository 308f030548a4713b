using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// One row of a settings panel: a saved on/off value (<see cref="Key"/>, one of the integer keys declared in
/// <see cref="Keys"/>: 1 on, anything else off), the text beside it and its two pictures. The row's child
/// "Label" shows <see cref="Label"/>; its child "Switch" shows the picture of the stored value and flips it when
/// pressed, with the button click heard as sound stood before the press. What the value does is the code that
/// watches the key (<see cref="IntKey.Watch"/>), so a new setting is its key, its row and its effect.
/// </summary>
public sealed class SettingSwitch : Component
{
    public string Key = "";
    public string Label = "";
    public Sprite? OnPicture;
    public Sprite? OffPicture;

    IntKey? key;
    bool looked;

    /// <summary>The saved value this row shows, or null (with one warning) when no integer key has that name.</summary>
    public IntKey? SavedKey
    {
        get
        {
            if (looked) return key;
            looked = true;
            key = Keys.FindInt(Key);
            if (key == null) Log.Warning($"SettingSwitch on '{Object.Path}': no saved integer key is named '{Key}'; the switch does nothing");
            return key;
        }
    }

    /// <summary>The control that shows the picture and takes the press: the child "Switch".</summary>
    public SceneObject? Control => Object.FindChild("Switch");

    public bool IsOn => SavedKey?.IsOn ?? false;

    protected override void OnCreate()
    {
        if (Object.FindChild("Label")?.GetComponent<Text>() is { } text) text.Value = Label;
        if (Control?.GetComponent<Button>() is { } button) button.Clicked += Toggle;
        Show();
        SavedKey?.Watch(this, _ => Show());
    }

    /// <summary>Shows the picture of the stored value; works while the panel is closed, too.</summary>
    public void Show()
    {
        if (Control?.GetComponent<Image>() is { } image) image.Sprite = IsOn ? OnPicture : OffPicture;
    }

    /// <summary>The player pressed the switch: the click (if sound is on), then the value flips and its watchers hear of it.</summary>
    public void Toggle()
    {
        if (SavedKey is not { } k) return;
        SoundManager.Play(s => s.ButtonClick);
        k.SetOn(!k.IsOn);
    }

    /// <summary>The switch of <paramref name="key"/> under <paramref name="panel"/> (shown or not), or null.</summary>
    public static SettingSwitch? In(SceneObject? panel, IntKey key)
    {
        if (panel == null) return null;
        foreach (var s in panel.GetComponentsInChildren<SettingSwitch>(includeInactive: true))
            if (s.Key == key.Name) return s;
        return null;
    }
}
