namespace Rondivex.Engine;

/// <summary>Takes shake offsets off at the start of each frame and puts them on after the after-frame calls.</summary>
internal sealed class CameraShakeSystem(Runtime runtime) : IRuntimeSystem
{
    readonly List<CameraShaker> shakers = new();

    public static CameraShakeSystem For(Runtime runtime) => runtime.GetSystem<CameraShakeSystem>() ?? runtime.AddSystem(new CameraShakeSystem(runtime));

    public void Add(CameraShaker shaker)
    {
        if (!shakers.Contains(shaker)) shakers.Add(shaker);
    }

    public void BeforeFrame()
    {
        foreach (var s in shakers) s.Remove();
        shakers.RemoveAll(s => s.IsDestroyed || s.Finished);
    }

    public void AfterFrame()
    {
        foreach (var s in shakers)
            if (s.IsActiveAndEnabled) s.Apply(runtime.FrameDelta, runtime.RealFrameDelta);
    }
}
