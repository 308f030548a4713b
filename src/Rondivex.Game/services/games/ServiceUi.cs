using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Building blocks of the games service's own screens, in the game's look: a dimmed backdrop, white rounded
/// panels, dark ink, pill-shaped buttons in the game's colours. Sizes are on the 1080 x 1920 reference canvas.
/// </summary>
internal static class ServiceUi
{
    public const string Ink = "#1d2340";
    public const string Accent = "#ffb703";
    public const string Green = "#06d6a0";
    public const string Red = "#ff4d6d";
    public const string Blue = "#4361ee";
    public const string Muted = "#8a90a8";
    public const string Backdrop = "#0b0f24e0";

    public static readonly Vector2 Mid = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>A full-screen canvas of its own, drawn above the game's (<paramref name="sortOrder"/>), kept across scene loads.</summary>
    public static SceneObject Screen(string name, int sortOrder)
    {
        var root = SceneObject.Spawn(name);
        SceneObject.KeepAcrossLoads(root);
        root.AddComponent(new Canvas { SortOrder = sortOrder });
        root.AddComponent<RectTransform>();
        root.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(1080, 1920), MatchWidthOrHeight = 0.5f });
        return root;
    }

    public static SceneObject Element(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = SceneObject.Spawn(name, parent);
        o.AddComponent(new RectTransform { AnchorMin = anchorMin, AnchorMax = anchorMax, AnchoredPosition = position, SizeDelta = size });
        return o;
    }

    public static SceneObject Box(string name, SceneObject parent, Vector2 position, Vector2 size) => Element(name, parent, Mid, Mid, position, size);

    /// <summary>A dimmed screen with a white panel of <paramref name="size"/> on it, which catches the clicks on it.</summary>
    public static SceneObject Panel(SceneObject root, Vector2 position, Vector2 size)
    {
        Dim(root);
        var panel = Box("Panel", root, position, size);
        Picture(panel, "panel", "#ffffff", raycast: true);
        return panel;
    }

    /// <summary>A round badge: a circle in <paramref name="colour"/> with a white <paramref name="symbol"/> inset by <paramref name="inset"/>.</summary>
    public static SceneObject Badge(SceneObject parent, string name, Vector2 position, float size, string colour, string symbol, float inset = 50, string symbolName = "Icon")
    {
        var badge = Box(name, parent, position, new Vector2(size, size));
        Picture(badge, "circle", colour);
        Picture(Element(symbolName, badge, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-inset, -inset)), symbol, "#ffffff");
        return badge;
    }

    /// <summary>The top of a leaderboard's panel: its badge, the title and whose leaderboard it is.</summary>
    public static void LeaderboardHeader(SceneObject panel, string player)
    {
        Badge(panel, "Icon", new Vector2(0, 620), 150, Accent, "icon_leaderboard", symbolName: "Bars");
        Label(panel, "Title", "LEADERBOARD", 70, new Vector2(0, 490), new Vector2(860, 100), Ink);
        Label(panel, "Player", player, 44, new Vector2(0, 410), new Vector2(860, 70), Blue);
    }

    /// <summary>Dims the game behind and catches every click, so nothing under the screen reacts.</summary>
    public static void Dim(SceneObject root) =>
        Element("Backdrop", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent(new Image { Color = Color.FromHex(Backdrop) });

    public static Image Picture(SceneObject o, string sprite, string colour, bool raycast = false) =>
        o.AddComponent(new Image { Sprite = Sprite(sprite), Color = Color.FromHex(colour), RaycastTarget = raycast });

    public static Text Label(SceneObject parent, string name, string text, float size, Vector2 position, Vector2 box, string colour,
        TextAlignment align = TextAlignment.MiddleCenter, bool bold = true)
    {
        var o = Box(name, parent, position, box);
        return o.AddComponent(new Text { Value = text, FontSize = size, Color = Color.FromHex(colour), Alignment = align, Bold = bold });
    }

    public static Button Pill(SceneObject parent, string name, string label, Vector2 position, float width, string colour, Action clicked)
    {
        var o = Box(name, parent, position, new Vector2(width, 120));
        Picture(o, "pill", colour, raycast: true);
        var b = o.AddComponent<Button>();
        b.Clicked = clicked;
        var t = Element("Label", o, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        t.AddComponent(new Text { Value = label, FontSize = 46, Color = Color.White, Bold = true });
        return b;
    }

    /// <summary>The round close control at a panel's top right corner.</summary>
    public static Button CloseControl(SceneObject panel, Vector2 panelSize, Action clicked)
    {
        var o = Box("Close", panel, new Vector2(panelSize.X / 2 - 40, panelSize.Y / 2 - 40), new Vector2(120, 120));
        Picture(o, "circle", Red, raycast: true);
        var icon = Element("Icon", o, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40, -40));
        Picture(icon, "icon_close", "#ffffff");
        var b = o.AddComponent<Button>();
        b.Clicked = clicked;
        return b;
    }

    public static Sprite? Sprite(string name) => Runtime.Current.Content.Assets.Find<Sprite>(name);
}
