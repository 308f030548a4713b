using System.Globalization;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>A numbered button of the level select: its number is its place among its siblings, plus one.</summary>
public sealed class LevelButton : Component
{
    public int index;

    protected override void OnStart()
    {
        index = Object.Parent?.Children is { } siblings ? IndexOf(siblings, Object) : 0;
        if (Object.Children.Count > 0 && Object.Children[0].GetComponent<Text>() is { } label)
            label.Value = (index + 1).ToString(CultureInfo.InvariantCulture);
    }

    static int IndexOf(IReadOnlyList<SceneObject> list, SceneObject o)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], o)) return i;
        return 0;
    }

    public void OnClick() => Scenes.Load("Level_" + (index + 1).ToString(CultureInfo.InvariantCulture));
}
