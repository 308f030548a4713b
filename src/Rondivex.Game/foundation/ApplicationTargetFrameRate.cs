using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Fixes the app's frame rate at 60 before its first frame; the setting outlives the scene.</summary>
public sealed class ApplicationTargetFrameRate : Component
{
    protected override void OnStart() => Engine.Time.TargetFrameRate = 60;

    protected override void OnUpdate() { }
}
