using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Scenery;

/// <summary>Turns road strips into something to draw and, where the road is its own ground, something to drive on.</summary>
public static class RoadMeshes
{
    /// <summary>A drawable mesh of a strip, facing up for the renderer; the V coordinate runs along the road.</summary>
    public static Mesh ToMesh(StripMesh strip, string name, float metresPerRepeat)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < strip.Vertices.Length; i++)
        {
            Vector2 uv = strip.TexCoords[i];
            b.AddVertex(strip.Vertices[i], Vector3.UnitY, new Vector2(uv.X, uv.Y / metresPerRepeat));
        }
        for (int t = 0; t < strip.Indices.Length; t += 3) b.AddTriangle(strip.Indices[t], strip.Indices[t + 1], strip.Indices[t + 2], Vector3.UnitY);
        return b.ToMesh(name);
    }

    /// <summary>Puts a strip into the scene: drawn with a material and driven on with a surface.</summary>
    public static SceneObject Place(Scene scene, string name, StripMesh strip, Material look, SurfaceMaterial surface, float metresPerRepeat)
    {
        SceneObject o = scene.CreateObject(name);
        o.AddComponent<MeshFilter>().SharedMesh = ToMesh(strip, name, metresPerRepeat);
        Renderer r = o.AddComponent<Renderer>();
        r.SharedMaterial = look;
        // Flat on the ground: it only receives shadows.
        r.CastShadows = false;
        TriangleMeshCollider c = o.AddComponent<TriangleMeshCollider>();
        c.SetMesh(strip.Vertices, strip.Indices);
        c.Material = surface;
        return o;
    }
}
