using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SopirNusantara.Engine.Physics;

/// <summary>
/// A static collider made of triangles, for ground, roads and terrain. It takes vertices in the object's local
/// frame and three indices per triangle. Triangles are solid from the side their normal faces; since ground is
/// walked on from above, triangles whose normal points downward are turned over (set <see cref="FaceUpward"/> to
/// false for walls and ceilings that must keep their winding). It never moves with a rigid body: under one it is
/// ignored with a log line. The collider owns copies of the arrays it was given.
/// </summary>
public sealed class TriangleMeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];
    private TriangleMesh? _mesh;
    private Vector3 _meshScale;

    /// <summary>Turn triangles whose normal points down so that they face up.</summary>
    public bool FaceUpward { get; set; } = true;

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<int> Indices => _indices;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>Replaces the mesh. Bad index data is refused with an exception naming what is wrong.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"The index count {indices.Length} is not a multiple of 3.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Index {indices[i]} at position {i} is outside the {vertices.Length} vertices.", nameof(indices));
            }
        }
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        _mesh = null;
        ShapeChanged();
    }

    internal override bool StaticOnly => true;

    internal override float Volume(Vector3 scale) => 0f;

    internal override Vector3 HalfExtents(Vector3 scale) => Vector3.Zero;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        if (_indices.Length == 0) return;
        if (_mesh == null || _meshScale != scale)
        {
            var v = new JVector[_vertices.Length];
            for (int i = 0; i < v.Length; i++) v[i] = (Vector3.Transform(_vertices[i] * scale + Center, rotation) + translation).ToJ();
            int[] idx = (int[])_indices.Clone();
            if (FaceUpward)
            {
                for (int t = 0; t < idx.Length; t += 3)
                {
                    JVector n = JVector.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
                    if (n.Y < 0f) (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
                }
            }
            _mesh = new TriangleMesh(v, idx, true);
            _meshScale = scale;
        }
        int count = _mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new ColliderTriangle(_mesh, i, this));
    }
}
