using System.Numerics;
using System.Runtime.CompilerServices;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Rendering;

// Shadows by quality level: blobs under vehicles, or the sun's depth picture around the main camera with every
// caster in it batched by mesh.
public sealed partial class RenderSystem
{
    // Casters taller than this outside the box still throw their shadows into it.
    private const float CasterReach = 60f;
    // The sun this close to the horizon throws shadows too long to be worth a picture; light this weak (the moon)
    // throws none worth seeing.
    private const float LowestSun = 0.08f;
    private const float WeakestSun = 0.15f;
    private const int CasterBatchLifetime = 600;

    private static readonly Material s_casterMaterial = new("shadow caster");

    private readonly List<ShadowBlob> _blobs = [];
    private readonly ShadowFrame _shadow = new();
    private readonly Dictionary<CasterKey, RenderBatch> _casterBatches = [];
    private readonly List<CasterKey> _casterScratch = [];
    private int _shadowStamp;

    /// <summary>The sun's depth picture of the last frame (inactive where none was drawn).</summary>
    public ShadowFrame Shadows => _shadow;

    internal void AddBlob(ShadowBlob b) => Add(_blobs, b, ref b.SystemIndex);

    internal void RemoveBlob(ShadowBlob b) => Remove(_blobs, b, ref b.SystemIndex, static (x, i) => x.SystemIndex = i);

    /// <summary>Before the cameras: the sun's view over the main camera's nearer view, and what casts into it.</summary>
    private void PrepareShadows()
    {
        _shadow.Active = false;
        _shadow.CasterList.Clear();
        if (Quality.CurrentShadows != ShadowKind.SunMap) return;
        Vector3 sun = Environment.SunDirection;
        if (!(sun.Y > LowestSun) || !float.IsFinite(sun.X + sun.Y + sun.Z) || !(Environment.SunColor.Length() > WeakestSun)) return;
        Camera? cam = ShadowCamera();
        if (cam == null) return;

        QualityLevel q = Quality.Current;
        Matrix4x4.Invert(cam.WorldToCameraMatrix, out Matrix4x4 camToWorld);
        Vector3 camPos = camToWorld.Translation;
        Vector3 forward = Vector3.Normalize(new Vector3(camToWorld.M31, camToWorld.M32, camToWorld.M33));
        float reach = MathF.Max(1f, MathF.Min(q.ShadowDistance, cam.FarClip));
        // The sphere around the slice of the view up to the shadow distance: its size never changes with the
        // camera's turn, so shadow edges do not crawl as the view swings.
        float halfHeight = reach * MathF.Tan(GameMath.Clamp(cam.FieldOfView, 1f, 170f) * 0.5f * GameMath.Deg2Rad);
        float halfWidth = halfHeight * cam.Aspect;
        float radius = MathF.Sqrt(reach * reach * 0.25f + halfHeight * halfHeight + halfWidth * halfWidth);
        Vector3 center = camPos + forward * (reach * 0.5f);

        sun = Vector3.Normalize(sun);
        Vector3 up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Quaternion look = GameMath.LookRotation(-sun, up);
        float back = radius + CasterReach;
        Matrix4x4 placement = Matrix4x4.CreateFromQuaternion(look) * Matrix4x4.CreateTranslation(center + sun * back);
        Matrix4x4.Invert(placement, out Matrix4x4 view);
        // Move the box by whole texels only, so the picture's pixels stay put on the ground as the camera moves.
        int size = Math.Clamp(q.ShadowMapSize, 64, 8192);
        float texel = 2f * radius / size;
        Vector3 c = Vector3.Transform(center, view);
        view *= Matrix4x4.CreateTranslation(MathF.Round(c.X / texel) * texel - c.X, MathF.Round(c.Y / texel) * texel - c.Y, 0f);
        float far = back + radius;
        var proj = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / far, 0,
            0, 0, -1f, 1f);

        _shadow.Active = true;
        _shadow.View = view;
        _shadow.Projection = proj;
        _shadow.ViewProjection = view * proj;
        _shadow.MapSize = size;
        _shadow.Center = center;
        _shadow.Radius = radius;
        _shadow.DepthRange = far;
        CollectCasters(cam.LayerMask);
        Backend?.DrawShadowMap(_shadow);
    }

    private Camera? ShadowCamera()
    {
        Camera? main = MainCamera;
        if (main is { IsActiveAndEnabled: true, Target: null, Projection: ProjectionKind.Perspective }) return main;
        for (int i = 0; i < _sorted.Count; i++)
        {
            Camera c = _sorted[i];
            if (c.IsActiveAndEnabled && c.Target == null && c.Projection == ProjectionKind.Perspective) return c;
        }
        return null;
    }

    private void CollectCasters(int mask)
    {
        _shadowStamp++;
        ShadowFrame s = _shadow;
        Frustum frustum = Frustum.FromViewProjection(s.ViewProjection);
        List<Renderer> inBox = CollectVisible(frustum, s.ViewProjection, s.Center, float.PositiveInfinity);
        for (int i = 0; i < inBox.Count; i++)
        {
            Renderer r = inBox[i];
            if (!r.CastShadows || (mask & (1 << (r.Owner.Layer & 31))) == 0) continue;
            // The lighter far mesh casts the same shadow in the sun's coarse picture; a map's own does not.
            Mesh? mesh = r.FarMesh != null && !float.IsPositiveInfinity(r.FarDistance) ? r.FarMesh : r.Mesh;
            if (mesh == null || mesh.TriangleCount == 0) continue;
            Matrix4x4 world = r.Owner.LocalToWorld;
            int subs = mesh.SubMeshCount;
            for (int m = 0; m < r.MaterialCount; m++)
            {
                if (subs > 1 && m >= subs) break;
                Material? mat = r.GetSharedMaterial(m);
                // See-through parts (glass) let the light through; one-piece meshes are drawn once.
                if (mat is { IsTransparent: true }) continue;
                AddCaster(mesh, subs > 1 ? m : 0, world);
                if (subs <= 1) break;
            }
        }

        for (int i = 0; i < _terrains.Count; i++)
        {
            Terrain t = _terrains[i];
            if (!t.DrawsTreesFor(null) || t.TreeMesh is not { } tree || t.Trees.Count == 0 || (mask & (1 << (t.Owner.Layer & 31))) == 0) continue;
            Bounds local = tree.Bounds;
            float radius = local.Extents.Length();
            ReadOnlySpan<Matrix4x4> ms = t.TreeMatrices();
            for (int k = 0; k < ms.Length; k++)
            {
                ref readonly Matrix4x4 m = ref ms[k];
                Vector3 c = Vector3.Transform(local.Center, m);
                if (frustum.Intersects(c, radius * new Vector3(m.M11, m.M12, m.M13).Length())) AddCaster(tree, 0, m, ms.Length);
            }
        }
        PruneCasterBatches();
    }

    private void AddCaster(Mesh mesh, int subMesh, in Matrix4x4 world, int expected = 0)
    {
        mesh = mesh.DepthCopy();
        var key = new CasterKey(mesh, subMesh);
        if (!_casterBatches.TryGetValue(key, out RenderBatch? batch))
        {
            batch = new RenderBatch(mesh, subMesh, s_casterMaterial, false);
            // A terrain's trees come into the box a few at a time as the camera moves: room for all of them at once.
            batch.Reserve(expected);
            _casterBatches[key] = batch;
        }
        if (batch.Stamp != _shadowStamp)
        {
            batch.Stamp = _shadowStamp;
            batch.LastUsed = _shadowStamp;
            batch.Reset();
            _shadow.CasterList.Add(batch);
        }
        batch.Add(world, 0f);
    }

    // The caster table holds the meshes of everything that cast: a scene that goes takes its own with it.
    private void ForgetCasters()
    {
        _casterBatches.Clear();
        _shadow.CasterList.Clear();
    }

    // Meshes of scenes long gone are let go of, so the table stays as large as what is drawn.
    private void PruneCasterBatches()
    {
        if (_shadowStamp % CasterBatchLifetime != 0) return;
        _casterScratch.Clear();
        foreach (KeyValuePair<CasterKey, RenderBatch> pair in _casterBatches)
        {
            if (_shadowStamp - pair.Value.LastUsed >= CasterBatchLifetime) _casterScratch.Add(pair.Key);
        }
        for (int i = 0; i < _casterScratch.Count; i++) _casterBatches.Remove(_casterScratch[i]);
        _casterScratch.Clear();
    }

    /// <summary>Per camera: the sun's picture to sample, or the blobs under the vehicles it sees.</summary>
    private void PrepareCameraShadows(CameraFrame f, in Frustum frustum, Vector3 camPos, float drawDistance, int mask)
    {
        f.Shadows = _shadow.Active ? _shadow : null;
        f.BlobList.Clear();
        if (Quality.CurrentShadows != ShadowKind.Blob) return;
        for (int i = 0; i < _blobs.Count; i++)
        {
            ShadowBlob b = _blobs[i];
            SceneObject o = b.Owner;
            if ((mask & (1 << (o.Layer & 31))) == 0 || b.Opacity <= 0f) continue;
            Matrix4x4 m = o.LocalToWorld;
            Vector3 center = Vector3.Transform(b.Offset, m);
            Vector3 right = Vector3.Normalize(new Vector3(m.M11, m.M12, m.M13)) * (MathF.Abs(b.Size.X) * 0.5f);
            Vector3 forward = Vector3.Normalize(new Vector3(m.M31, m.M32, m.M33)) * (MathF.Abs(b.Size.Y) * 0.5f);
            float spread = MathF.Max(0f, b.Spread);
            float radius = (right + forward).Length() + spread * 1.5f;
            if (!frustum.Intersects(center, radius) || Vector3.Distance(center, camPos) - radius > drawDistance) continue;
            f.BlobList.Add(new BlobDraw(center, right, forward, spread, GameMath.Clamp01(b.Opacity)));
        }
    }

    private readonly struct CasterKey(Mesh mesh, int subMesh) : IEquatable<CasterKey>
    {
        private readonly Mesh _mesh = mesh;
        private readonly int _sub = subMesh;

        public bool Equals(CasterKey o) => ReferenceEquals(_mesh, o._mesh) && _sub == o._sub;
        public override bool Equals(object? obj) => obj is CasterKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(_mesh), _sub);
    }
}
