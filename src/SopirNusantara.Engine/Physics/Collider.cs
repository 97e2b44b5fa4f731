namespace SopirNusantara.Engine;

/// <summary>Base of every collider kind. A collider marked as trigger is a zone: it reports overlaps instead of colliding.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
