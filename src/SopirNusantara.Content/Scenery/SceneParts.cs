using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Scenery;

/// <summary>
/// The hand-built pieces every builder repeats: a child that draws a mesh, a solid box that is drawn and driven
/// against, and a trigger zone with its tag. Positions are local to the parent.
/// </summary>
public static class SceneParts
{
    /// <summary>A child at a local position drawing a mesh with one material.</summary>
    public static SceneObject Drawn(SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        SceneObject o = parent.AddChild(name);
        o.LocalPosition = localPosition;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<Renderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>A box drawn and solid to whatever drives into it.</summary>
    public static SceneObject SolidBox(SceneObject parent, string name, Vector3 localPosition, Vector3 size, Material material)
    {
        SceneObject o = Drawn(parent, name, MeshBuilder.Box(size), material, localPosition);
        o.AddComponent<BlockCollider>().Size = size;
        return o;
    }

    /// <summary>A spot light on an object, shining along its +Z; angle is the cone's full width in degrees.</summary>
    public static Light Spot(SceneObject o, Vector3 colour, float intensity, float range, float angle)
    {
        Light l = o.AddComponent<Light>();
        l.Kind = LightKind.Spot;
        l.Color = colour;
        l.Intensity = intensity;
        l.Range = range;
        l.SpotAngle = angle;
        return l;
    }

    /// <summary>A trigger zone: a box of the given size that reports what enters it, tagged for the sensors.</summary>
    public static SceneObject Zone(SceneObject parent, string name, string tag, Vector3 localPosition, Vector3 size)
    {
        SceneObject z = parent.AddChild(name);
        z.Tag = tag;
        z.LocalPosition = localPosition;
        z.AddComponent(new BlockCollider { IsTrigger = true, Size = size });
        return z;
    }
}
