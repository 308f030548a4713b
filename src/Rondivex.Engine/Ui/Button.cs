namespace Rondivex.Engine;

/// <summary>A call made by a button: a method by name on a component, with an optional argument.</summary>
public sealed class MethodBinding
{
    public Component? Target;
    public string Method = "";

    /// <summary>Text, number or flag passed to the method when it takes one parameter.</summary>
    public string? Argument;

    public void Invoke()
    {
        if (Target == null || Target.IsDestroyed)
        {
            Log.Error($"a binding to '{Method}' has no live target");
            return;
        }
        MessageDispatcher.InvokeOn(Target, Method, Argument, Argument != null, reportMissing: true);
    }
}

/// <summary>
/// A pressable interface element. A press starts on pointer down over the button and clicks when the
/// pointer is released over it; the host draws a pressed button a little darker and smaller.
/// Its hit area is the graphic on the same object.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable = true;
    public List<MethodBinding> OnClick = new();

    /// <summary>
    /// Where the keys' focus starts on the panel that shows this button: the choice that keeps the player where
    /// they are (NO in "Leave the game?"), so that a stray first key can never pick the other one.
    /// </summary>
    public bool FocusFirst;

    /// <summary>Called in code, besides the bindings from content.</summary>
    [NonSerialized] public Action? Clicked;

    public bool IsPressed { get; internal set; }

    /// <summary>Runs the click as if the player had pressed the button.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        foreach (var b in OnClick.ToArray()) b.Invoke();
        try { Clicked?.Invoke(); }
        catch (Exception e) { Log.Error($"{this}: click handler failed: {e}"); }
    }
}
