using System.Collections;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Makes a platform part blink: its box collider and direct children are there for one second, gone the next.</summary>
public sealed class PlateformParticleOnOff : Component
{
    protected override void OnStart() => StartRoutine(ParticleOnOff());

    public IEnumerator ParticleOnOff()
    {
        while (true)
        {
            Switch(true);
            yield return Wait.Seconds(1f);
            Switch(false);
            yield return Wait.Seconds(1f);
        }
    }

    void Switch(bool on)
    {
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = on;
        foreach (var child in Object.Children) child.SetActive(on);
    }
}
