using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Beside the loading panel's animator: of its children, shows only the one named after the state the
/// animator plays ("Loading0", "Loading1", "Loading2"), so each state is a different animation to look at.
/// </summary>
public sealed class LoadingAnimation : Component
{
    Animator? animator;
    string? shown;

    protected override void OnUpdate()
    {
        animator ??= GetComponent<Animator>();
        var state = animator?.CurrentState;
        if (state == shown) return;
        shown = state;
        foreach (var child in Object.Children) child.SetActive(child.Name == state);
    }
}
