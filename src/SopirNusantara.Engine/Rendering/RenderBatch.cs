using System.Numerics;

namespace SopirNusantara.Engine;

/// <summary>Everything one camera draws with the same mesh part and material this frame: one draw call, instanced when Count &gt; 1.</summary>
public sealed class RenderBatch
{
    internal RenderBatch(Mesh mesh, int subMesh, Material material)
    {
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
    }

    public Mesh Mesh { get; }
    public int SubMesh { get; }
    public Material Material { get; }

    /// <summary>Object-to-world matrices (row vectors), the first <see cref="Count"/> in use.</summary>
    public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[4];

    public int Count { get; private set; }

    internal int Stamp = -1;

    internal void Reset() => Count = 0;

    internal void Add(in Matrix4x4 m)
    {
        if (Count == Transforms.Length)
        {
            Matrix4x4[] t = Transforms;
            Array.Resize(ref t, t.Length * 2);
            Transforms = t;
        }
        Transforms[Count++] = m;
    }
}
