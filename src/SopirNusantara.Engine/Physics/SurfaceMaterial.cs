namespace SopirNusantara.Engine.Physics;

/// <summary>
/// Friction and bounce of a collider's surface, and the kind of ground it is for wheels and sounds. One material is
/// usually shared by many colliders (all asphalt roads refer to the same one); colliders only refer to it.
/// </summary>
public sealed class SurfaceMaterial
{
    /// <summary>Asphalt: the material of a collider that names none.</summary>
    public static readonly SurfaceMaterial Default = new("Aspal");

    public SurfaceMaterial(string name, float friction = 1f, float bounciness = 0f, GroundKind ground = GroundKind.Hard, float rollingResistance = 0f)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
        Ground = ground;
        RollingResistance = rollingResistance;
    }

    public string Name { get; }

    /// <summary>Friction coefficient, 0 (ice) upwards; tyres scale their grip by it.</summary>
    public float Friction { get; set; }

    /// <summary>Restitution of contacts, 0..1.</summary>
    public float Bounciness { get; set; }

    public GroundKind Ground { get; set; }

    /// <summary>Rolling resistance the ground adds to a tyre's own (force per load): a tyre sinks into grass and sand.</summary>
    public float RollingResistance { get; set; }

    public override string ToString() => Name;
}
