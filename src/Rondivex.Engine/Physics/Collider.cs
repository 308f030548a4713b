namespace Rondivex.Engine;

/// <summary>Base of the collider shapes. A trigger reports overlaps and takes no part in contact response.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
