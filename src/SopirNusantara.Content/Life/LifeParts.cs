using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Life;

/// <summary>
/// Shared meshes and materials for the ambient life: one unit box, sphere and cylinder sized by each part's scale,
/// and one material per colour, so a crowd of hundreds draws from a handful of batches. Owns what it makes.
/// </summary>
public sealed class LifeParts
{
    private readonly Dictionary<Vector4, Material> _materials = [];

    public Mesh Box { get; } = MeshBuilder.Box(Vector3.One, name: "kotak hidup");
    public Mesh Ball { get; } = MeshBuilder.Sphere(0.5f, 6, 8, name: "bola hidup");
    public Mesh Tube { get; } = MeshBuilder.Cylinder(0.5f, 1f, 10, name: "tabung hidup");

    public Material Colour(Vector4 colour)
    {
        if (!_materials.TryGetValue(colour, out Material? m))
        {
            m = new Material("warna " + colour) { Color = colour };
            _materials[colour] = m;
        }
        return m;
    }

    public static Vector4 Rgb(uint rgb) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>A drawn part: a child of parent at a local position, the unit mesh scaled to size.</summary>
    public SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 position, Vector3 size, Vector4 colour, Vector3? euler = null)
    {
        SceneObject o = Scenery.SceneParts.Drawn(parent, name, mesh, Colour(colour), position);
        o.LocalScale = size;
        if (euler is { } e) o.LocalEulerAngles = e;
        return o;
    }

    /// <summary>An undrawn joint the animator turns; its parts hang below it.</summary>
    public static SceneObject Pivot(SceneObject parent, string name, Vector3 position)
    {
        SceneObject o = parent.AddChild(name);
        o.LocalPosition = position;
        return o;
    }
}
