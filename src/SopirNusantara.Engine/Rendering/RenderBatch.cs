using System.Numerics;

namespace SopirNusantara.Engine.Rendering;

/// <summary>Everything one camera draws with the same mesh part and material this frame: one draw call, instanced when Count &gt; 1.</summary>
public sealed class RenderBatch
{
    internal RenderBatch(Mesh mesh, int subMesh, Material material, bool receivesShadows = true)
    {
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        ReceivesShadows = receivesShadows;
    }

    public Mesh Mesh { get; }
    public int SubMesh { get; }
    public Material Material { get; }

    /// <summary>Darkened by the sun's shadows where they are drawn.</summary>
    public bool ReceivesShadows { get; }

    /// <summary>Object-to-world matrices (row vectors), the first <see cref="Count"/> in use.</summary>
    public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[4];

    public int Count { get; private set; }

    internal int Stamp = -1;

    // The frame it was last drawn in, for letting go of batches nothing draws any more.
    internal int LastUsed;
    private float[] _distances = new float[4];

    /// <summary>Squared distance from the camera to the nearest instance.</summary>
    public float NearestDistance { get; private set; }

    internal void Reset()
    {
        Count = 0;
        NearestDistance = float.MaxValue;
    }

    internal void Reserve(int count)
    {
        if (count <= Transforms.Length) return;
        Matrix4x4[] t = Transforms;
        Array.Resize(ref t, count);
        Transforms = t;
        Array.Resize(ref _distances, count);
    }

    internal void Add(in Matrix4x4 m, float distanceSquared)
    {
        if (Count == Transforms.Length)
        {
            Matrix4x4[] t = Transforms;
            Array.Resize(ref t, t.Length * 2);
            Transforms = t;
            Array.Resize(ref _distances, t.Length);
        }
        _distances[Count] = distanceSquared;
        Transforms[Count++] = m;
        if (distanceSquared < NearestDistance) NearestDistance = distanceSquared;
    }

    /// <summary>Nearest first, so that the depth test spares the shading of what lies behind.</summary>
    internal void SortNearFirst() => Array.Sort(_distances, Transforms, 0, Count);
}
