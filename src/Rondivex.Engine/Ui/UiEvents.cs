using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// Pointer handling of the interface: raycasts of a screen point against every raycast-target element of
/// all active canvases, and button presses and clicks. Runs at the start of each frame, before the
/// components' per-frame calls, so that a click is handled in the frame its pointer release arrived.
/// </summary>
public sealed class UiEvents : IRuntimeSystem
{
    /// <summary>An overlay's buttons must answer while the rest of the app is held.</summary>
    bool IRuntimeSystem.RunsUnderOverlay => true;

    readonly Runtime runtime;
    Button? pressed;

    public UiEvents(Runtime runtime) => this.runtime = runtime;

    /// <summary>The system of the current runtime, added on first use.</summary>
    public static UiEvents Of(Runtime runtime) => runtime.GetSystem<UiEvents>() ?? runtime.AddSystem(new UiEvents(runtime));

    /// <summary>Every element under the point, the one drawn on top first.</summary>
    public List<Graphic> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<(int order, int index, Graphic g)>();
        int index = 0;
        foreach (var root in runtime.Roots)
            foreach (var canvas in root.GetComponentsInChildren<Canvas>())
            {
                if (!canvas.IsActiveAndEnabled) continue;
                Walk(canvas.Object, canvas.SortOrder, ref index, screenPoint, hits, blocked: false);
            }
        hits.Sort((a, b) => a.order != b.order ? b.order.CompareTo(a.order) : b.index.CompareTo(a.index));
        return hits.Select(h => h.g).ToList();
    }

    static void Walk(SceneObject o, int order, ref int index, Vector2 p, List<(int, int, Graphic)> hits, bool blocked)
    {
        if (!o.ActiveInHierarchy) return;
        // A zero scale hides an element and everything under it, so nothing there can be hit.
        var scale = o.Transform.LocalScale;
        if (o.GetComponent<Canvas>() == null && (scale.X == 0f || scale.Y == 0f)) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled && !group.BlocksRaycasts) blocked = true;
        if (!blocked)
            foreach (var c in o.Components)
                if (c is Graphic g && g.Enabled && g.RaycastTarget && g.Rect is { } rt && rt.ScreenRect.Contains(p))
                    hits.Add((order, index++, g));
        foreach (var child in o.Children) Walk(child, order, ref index, p, hits, blocked);
    }

    /// <summary>True when the point lies over any raycast-target element.</summary>
    public bool IsOverUi(Vector2 screenPoint) => RaycastAll(screenPoint).Count > 0;

    void IRuntimeSystem.BeforeFrame()
    {
        var input = runtime.Input;
        if (input.PointerDown)
        {
            pressed = TopButton(input.PointerPosition);
            if (pressed != null) pressed.IsPressed = true;
        }
        if (input.PointerUp || (!input.PointerHeld && pressed != null))
        {
            var released = pressed;
            pressed = null;
            if (released != null)
            {
                released.IsPressed = false;
                if (TopButton(input.PointerPosition) == released) released.Click();
            }
        }
    }

    /// <summary>The button a press at the point would reach, if any.</summary>
    internal Button? ButtonAt(Vector2 p) => TopButton(p);

    Button? TopButton(Vector2 p)
    {
        foreach (var g in RaycastAll(p))
        {
            // The first element hit takes the pointer; a button behind it gets nothing.
            var b = g.Object.GetComponentInParent<Button>();
            return b != null && b.Interactable && b.IsActiveAndEnabled ? b : null;
        }
        return null;
    }

    void IRuntimeSystem.SceneUnloading() => pressed = null;
}
