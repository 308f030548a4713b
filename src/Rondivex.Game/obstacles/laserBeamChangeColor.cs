using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// On a laser beam's trigger volume: whatever passes through swaps between the harmless and the deadly
/// material, and the ball passing records that this level's colours are now swapped.
/// </summary>
public sealed class laserBeamChangeColor : Component
{
    /// <summary>The ball has gone through a laser in this level, so the colours are swapped.</summary>
    public static bool playerPassfromLaser;

    public override void OnTriggerEnter(Collider other)
    {
        var entering = other.Object;
        if (entering.Name == "Player") playerPassfromLaser = true;
        var renderer = entering.GetComponent<MeshRenderer>();
        var gc = GameController.instance;
        if (renderer == null || gc == null) return;
        if (ReferenceEquals(renderer.Material, gc.defaultMaterial)) renderer.Material = gc.obstacleMaterial_Change;
        else if (ReferenceEquals(renderer.Material, gc.obstacleMaterial)) renderer.Material = gc.defaultMaterial_Change;
        else return;
        RecolourShards(gc.obstacleMaterial_Change);
    }

    /// <summary>The ball's shard template wears the post-beam colour, so a later break shows it.</summary>
    static void RecolourShards(Material? material)
    {
        var template = PlayerController.instance?.spherePieces;
        if (template == null) return;
        foreach (var child in template.Children)
        {
            var r = child.GetComponent<MeshRenderer>();
            if (r != null) r.Material = material;
        }
    }
}
