using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Scenery;

/// <summary>
/// The hand-built pieces every builder repeats: a child that draws a mesh, a solid box that is drawn and driven
/// against, a solid post, a post that gives way, and a trigger zone with its tag. Positions are local to the parent.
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

    /// <summary>A round post from the parent's foot up, solid so a bus that leaves the road stops at it; drawn by the caller.</summary>
    public static SceneObject SolidPost(SceneObject parent, Vector3 foot, float radius, float height)
    {
        SceneObject solid = parent.AddChild("Padat");
        solid.LocalPosition = foot + new Vector3(0f, height / 2f, 0f);
        PillCollider pole = solid.AddComponent<PillCollider>();
        pole.Radius = radius;
        pole.Height = height;
        return solid;
    }

    /// <summary>
    /// Makes a post or sign give way: a zone of the given size standing on the post's foot, and when a vehicle runs
    /// into it the post falls over away from it. The post is drawn by the caller.
    /// </summary>
    public static BreakawayPost Breakaway(SceneObject post, Vector3 size)
    {
        SceneObject zone = post.AddChild("Patah");
        zone.LocalPosition = new Vector3(0f, size.Y / 2f, 0f);
        zone.AddComponent(new BlockCollider { IsTrigger = true, Size = size });
        return zone.AddComponent(new BreakawayPost { Post = post });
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
