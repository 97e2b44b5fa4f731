using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// The rendering phase: in the engine's rendering step it culls every renderer, terrain and billboard against each
/// camera (in ascending depth, with the cameras' hooks around it), sets <see cref="Renderer.IsVisible"/>, tests
/// the culling groups, and hands each camera's batches to the installed <see cref="Backend"/> (none headless).
/// Owns the quality levels, the environment and the per-frame billboard list; only refers to components.
/// </summary>
public sealed partial class RenderSystem : EngineSystem
{
    private static readonly Material s_defaultMaterial = new("default") { Color = new Vector4(0.8f, 0.8f, 0.8f, 1f) };

    private readonly List<Renderer> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<Camera> _sorted = [];
    private readonly List<Light> _lights = [];
    private readonly List<Terrain> _terrains = [];
    private readonly List<CullingGroup> _groups = [];
    private readonly List<CullingGroup> _groupScratch = [];
    private readonly List<Billboard> _billboards = [];
    private readonly Dictionary<BatchKey, RenderBatch> _batches = [];
    private readonly CameraFrame _frame = new();
    private readonly float[] _lampDistance = new float[8];
    private int _stamp;
    private ISceneSky? _sky;

    public override int Order => SystemOrder.Rendering;

    public RenderQuality Quality { get; private set; } = null!;

    public RenderEnvironment Environment { get; } = new();

    private readonly RenderEnvironment _liftedEnvironment = new();

    public RenderStats Stats { get; } = new();

    /// <summary>The window's drawing; none when headless.</summary>
    public IRenderBackend? Backend { get; set; }

    /// <summary>Global switch: triangles count as front-facing from their back (for mirrored projections).</summary>
    public bool InvertCulling { get; set; }

    /// <summary>The live sky, or none.</summary>
    internal ISceneSky? Sky => _sky;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<Terrain> Terrains => _terrains;

    /// <summary>
    /// Near ground drawn patch by patch (fewer triangles, more draw calls); off: whole tiles by distance, as the bench
    /// compares.
    /// </summary>
    public bool GroundInPatches { get; set; } = true;

    /// <summary>How many times the shaders were warmed up, and how many programs the last warm-up bound.</summary>
    public int WarmUps { get; private set; }

    public int WarmedShaders { get; private set; }

    /// <summary>The first enabled camera marked main, or none.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++) if (_cameras[i].IsMain) return _cameras[i];
            return null;
        }
    }

    /// <summary>Billboards handed in for this frame; cleared at the end of every frame.</summary>
    public IReadOnlyList<Billboard> Billboards => _billboards;

    /// <summary>Adds a billboard to this frame's drawing. Call any time before the rendering phase of the frame.</summary>
    public void AddBillboard(in Billboard billboard) => _billboards.Add(billboard);

    public override void OnAttached()
    {
        Quality = new RenderQuality(Engine.Log);
        Engine.ScriptVerbs["quality"] = args => Quality.SetLevel(ScriptArguments.ParseInt(args[0], 0, Quality.Levels.Count - 1, "quality level"));
        Engine.ScriptVerbs["time"] = SetTimeFromScript;
    }

    // "time HH:MM[:SS]" sets the live sky's clock.
    private void SetTimeFromScript(string[] args)
    {
        string[] parts = args[0].Split(':');
        if (parts.Length > 3) throw new FormatException($"'{args[0]}' is not a time of day HH:MM[:SS]");
        int h = ScriptArguments.ParseInt(parts[0], 0, 23, "hour");
        int m = parts.Length > 1 ? ScriptArguments.ParseInt(parts[1], 0, 59, "minute") : 0;
        int s = parts.Length > 2 ? ScriptArguments.ParseInt(parts[2], 0, 59, "second") : 0;
        if (_sky == null) Engine.Log.Warning($"script: time {args[0]} ignored, there is no sky.");
        else _sky.SetTimeOfDay(h, m, s);
    }

    /// <summary>
    /// Compiles and binds every shader once and has the window draw every mesh and material of the scene once off
    /// screen (headless: only counts), so no frame of play stalls on a first use.
    /// </summary>
    public int WarmUpShaders()
    {
        WarmUps++;
        WarmedShaders = Backend?.WarmUpShaders() ?? Enum.GetValues<ShaderKind>().Length;
        return WarmedShaders;
    }

    // ----- registration (components call these from their enable and disable steps) -----

    internal void AddRenderer(Renderer r)
    {
        if (r.SystemIndex >= 0) return;
        Add(_renderers, r, ref r.SystemIndex);
        IndexRenderer(r);
    }

    internal void RemoveRenderer(Renderer r)
    {
        Remove(_renderers, r, ref r.SystemIndex, static (x, i) => x.SystemIndex = i);
        UnindexRenderer(r);
    }
    internal void AddCamera(Camera c) => Add(_cameras, c, ref c.SystemIndex);
    internal void RemoveCamera(Camera c) => Remove(_cameras, c, ref c.SystemIndex, static (x, i) => x.SystemIndex = i);
    internal void AddLight(Light l) => Add(_lights, l, ref l.SystemIndex);
    internal void RemoveLight(Light l) => Remove(_lights, l, ref l.SystemIndex, static (x, i) => x.SystemIndex = i);
    internal void AddTerrain(Terrain t) => Add(_terrains, t, ref t.SystemIndex);
    internal void RemoveTerrain(Terrain t) => Remove(_terrains, t, ref t.SystemIndex, static (x, i) => x.SystemIndex = i);
    internal void AddCullingGroup(CullingGroup g) => Add(_groups, g, ref g.SystemIndex);
    internal void RemoveCullingGroup(CullingGroup g) => Remove(_groups, g, ref g.SystemIndex, static (x, i) => x.SystemIndex = i);

    internal bool TrySetSky(ISceneSky sky)
    {
        if (_sky != null && _sky != sky && _sky.IsActiveAndEnabled) return false;
        _sky = sky;
        return true;
    }

    internal void ClearSky(ISceneSky sky)
    {
        if (_sky == sky) _sky = null;
    }

    private static void Add<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }

    private static void Remove<T>(List<T> list, T item, ref int index, Action<T, int> setIndex)
    {
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], item)) return;
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
        index = -1;
    }

    // ----- the rendering phase -----

    public override void OnRender()
    {
        Stats.Reset();
        Backend?.BeginFrame(this);
        if (_sky == null) ApplySunLight();
        ReleaseOldPatches();
        BeginVisibility();
        SortCameras();
        PrepareShadows();
        int sideViews = 0, every = Math.Max(1, Quality.Current.SideViewEveryFrames);
        for (int i = 0; i < _sorted.Count; i++)
        {
            Camera cam = _sorted[i];
            if (!cam.IsActiveAndEnabled) continue;
            CallHooks(cam, 0);
            if (!cam.IsActiveAndEnabled) continue;
            Prepare(cam);
            CallHooks(cam, 1);
            _frame.InvertCulling = InvertCulling;
            // Side views take turns, so that the frames they skip share the cost out.
            bool side = cam.IsSideView && cam.Target != null;
            if (side) _frame.Shadows = null;
            long frame = Engine.Time.FrameCount;
            // One just switched on draws at once rather than show an old picture.
            if (!side || (frame + sideViews++) % every == 0 || frame - cam.LastDrawnFrame > every)
            {
                cam.LastDrawnFrame = frame;
                Stats.Cameras++;
                Backend?.DrawCamera(_frame);
            }
            CallHooks(cam, 2);
        }

        EndVisibility();
        TestCullingGroups();
        Backend?.EndFrame(this);
    }

    public override void OnEndOfFrame() => _billboards.Clear();

    /// <summary>Batches kept for reuse (one per mesh part and material drawn since the last scene change).</summary>
    public int BatchTableSize => _batches.Count;

    public override void OnSceneUnloaded(Scene scene)
    {
        // The batch table holds the meshes and materials of everything it ever drew: let the old scene's go.
        _batches.Clear();
        _frame.OpaqueList.Clear();
        _frame.TransparentList.Clear();
        ForgetCasters();
    }

    private void ApplySunLight()
    {
        for (int i = 0; i < _lights.Count; i++)
        {
            Light l = _lights[i];
            if (l.Kind != LightKind.Directional) continue;
            Environment.SunDirection = -l.Owner.Forward;
            Environment.SunColor = l.Color * l.Intensity;
            return;
        }
    }

    private void SortCameras()
    {
        _sorted.Clear();
        for (int i = 0; i < _cameras.Count; i++)
        {
            Camera c = _cameras[i];
            int j = _sorted.Count;
            _sorted.Add(c);
            while (j > 0 && _sorted[j - 1].Depth > c.Depth)
            {
                _sorted[j] = _sorted[j - 1];
                j--;
            }
            _sorted[j] = c;
        }
    }

    private void CallHooks(Camera cam, int which)
    {
        List<Component> comps = cam.Owner.ComponentList;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c is not ICameraHooks h || !c.IsActiveAndEnabled) continue;
            try
            {
                if (which == 0) h.BeforeCull(cam);
                else if (which == 1) h.BeforeRender(cam);
                else h.AfterRender(cam);
            }
            catch (Exception e)
            {
                Engine.ReportHookError(c, which == 0 ? "BeforeCull" : which == 1 ? "BeforeRender" : "AfterRender", e);
            }
        }
    }

    private void Prepare(Camera cam)
    {
        CameraFrame f = _frame;
        Matrix4x4 view = cam.WorldToCameraMatrix, proj = cam.ProjectionMatrix, vp = view * proj;
        Matrix4x4.Invert(view, out Matrix4x4 camToWorld);
        Vector3 camPos = camToWorld.Translation;
        f.Camera = cam;
        f.View = view;
        f.Projection = proj;
        f.ViewProjection = vp;
        f.Position = camPos;
        f.Right = Vector3.Normalize(new Vector3(camToWorld.M11, camToWorld.M12, camToWorld.M13));
        f.Up = Vector3.Normalize(new Vector3(camToWorld.M21, camToWorld.M22, camToWorld.M23));
        f.Environment = Environment;
        if (cam.MinimumAmbient is { } least && (Environment.AmbientSky.X < least.X || Environment.AmbientSky.Y < least.Y || Environment.AmbientSky.Z < least.Z))
        {
            // A map's camera: lifted to its least light so it stays legible at night.
            _liftedEnvironment.CopyFrom(Environment);
            _liftedEnvironment.AmbientSky = Vector3.Max(Environment.AmbientSky, least);
            _liftedEnvironment.AmbientGround = Vector3.Max(Environment.AmbientGround, least);
            f.Environment = _liftedEnvironment;
        }
        QualityLevel q = Quality.Current;
        f.Quality = q;
        bool perspective = cam.Projection == ProjectionKind.Perspective;
        float drawDistance = perspective ? MathF.Min(q.DrawDistance, cam.FarClip) : float.PositiveInfinity;
        float fogEnd = MathF.Min(q.DrawDistance, cam.FarClip) * Environment.FogDistanceScale;
        f.FogEnd = perspective ? fogEnd : float.PositiveInfinity;
        f.FogStart = perspective ? fogEnd * q.FogStartFraction : float.PositiveInfinity;

        Frustum frustum = Frustum.FromViewProjection(vp);
        int mask = cam.LayerMask;
        _stamp++;
        f.OpaqueList.Clear();
        f.TransparentList.Clear();

        List<Renderer> seen = CollectVisible(frustum, vp, camPos, drawDistance);
        float smallest = cam.SmallestDrawnSize;
        float lodScale = perspective ? MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * GameMath.Deg2Rad) / MathF.Tan(30f * GameMath.Deg2Rad) : 1f;
        // Pixels a metre spans a metre away: a box whose longest side spans less than a pixel is not drawn.
        float pixelsAtOne = perspective ? PictureHeight(cam, q) / (2f * MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * GameMath.Deg2Rad)) : 0f;
        for (int i = 0; i < seen.Count; i++)
        {
            Renderer r = seen[i];
            if ((mask & (1 << (r.Owner.Layer & 31))) == 0) continue;
            if (smallest > 0f && MaxSide(r.CachedBounds) < smallest) continue;
            if (perspective && MaxSide(r.CachedBounds) * pixelsAtOne < r.CachedBounds.DistanceTo(camPos) * SmallestPixels) continue;
            Mesh? mesh = r.Mesh;
            if (r.DrawDistance > 0f || r.FarMesh != null)
            {
                // As far as it looks in a 60° view: a mirror's narrow view brings things nearer.
                float d = perspective ? r.CachedBounds.DistanceTo(camPos) * lodScale : float.PositiveInfinity;
                if (r.DrawDistance > 0f && d > r.DrawDistance) continue;
                if (r.FarMesh != null && (!perspective || d > r.FarDistance)) mesh = r.FarMesh;
            }
            MarkSeen(r);
            if (mesh == null || mesh.TriangleCount == 0) continue;
            Matrix4x4 world = r.Owner.LocalToWorld;
            int subs = mesh.SubMeshCount;
            for (int m = 0; m < r.MaterialCount; m++)
            {
                if (subs > 1 && m >= subs) break;
                AddToBatch(mesh, subs > 1 ? m : 0, r.GetSharedMaterial(m) ?? s_defaultMaterial, world, r.ReceiveShadows);
            }
        }

        for (int i = 0; i < _terrains.Count; i++) AddTerrain(_terrains[i], cam, frustum, camPos, drawDistance, q, mask, lodScale);

        f.BillboardList.Clear();
        for (int i = 0; i < _billboards.Count; i++)
        {
            Billboard bb = _billboards[i];
            if ((mask & (1 << (bb.Layer & 31))) == 0) continue;
            float radius = MathF.Max(bb.Size.X, bb.Size.Y) * 0.71f;
            if (!frustum.Intersects(bb.Position, radius) || Vector3.Distance(bb.Position, camPos) > drawDistance + radius) continue;
            f.BillboardList.Add(bb);
        }
        Stats.Billboards += f.BillboardList.Count;

        SortNearFirst(f.OpaqueList);
        PickLamps(frustum, camPos, q.MaxLamps);
        PrepareCameraShadows(f, frustum, camPos, drawDistance, mask);
    }

    private const float SmallestPixels = 1f;

    private static float MaxSide(in Bounds b) => 2f * MathF.Max(b.Extents.X, MathF.Max(b.Extents.Y, b.Extents.Z));

    private static void SortNearFirst(List<RenderBatch> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            RenderBatch b = list[i];
            if (b.Count > 1) b.SortNearFirst();
            int j = i;
            while (j > 0 && list[j - 1].NearestDistance > b.NearestDistance)
            {
                list[j] = list[j - 1];
                j--;
            }
            list[j] = b;
        }
    }

    private void AddTerrain(Terrain t, Camera cam, in Frustum frustum, Vector3 camPos, float drawDistance, QualityLevel q, int mask, float lodScale)
    {
        bool perspective = cam.Projection == ProjectionKind.Perspective;
        if ((mask & (1 << (t.Owner.Layer & 31))) == 0) return;
        Matrix4x4 world = t.Owner.LocalToWorld;
        if (t.DrawsHeightFieldFor(cam))
        {
            Mesh hm = t.HeightMesh;
            Bounds b = hm.Bounds.Transform(world);
            float d = b.DistanceTo(camPos);
            if (frustum.Intersects(b) && d <= drawDistance)
            {
                Material ground = t.Material ?? s_defaultMaterial;
                // As far as it looks in a 60° view 720 pixels high: a smaller picture or a narrower view moves the
                // details' boundaries nearer or farther alike.
                float detailScale = lodScale * ReferencePictureHeight / MathF.Max(PictureHeight(cam, q), 1f);
                if (!perspective) AddMapGround(t, cam, world, frustum, camPos, ground);
                else if (GroundInPatches && t.PatchesPerSide > 0 && !float.IsPositiveInfinity(drawDistance) && d * detailScale < PatchedWithin)
                    AddPatches(t, world, frustum, camPos, drawDistance, detailScale, ground);
                else AddToBatch(TerrainDetail(t, d * detailScale, drawDistance), 0, ground, world);
            }
        }
        if (t.DrawsTreesFor(cam) && t.TreeMesh is { } tree && t.Trees.Count > 0)
        {
            Material mat = t.TreeMaterial ?? s_defaultMaterial;
            float treeDistance = drawDistance * q.TreeDistanceFraction;
            Bounds local = tree.Bounds;
            float radius = local.Extents.Length();
            ReadOnlySpan<Matrix4x4> ms = t.TreeMatrices();
            Mesh? farTree = t.FarTreeMesh;
            // Seen from above (no draw distance) every tree is far; else by how near it looks.
            float farFrom = float.IsPositiveInfinity(drawDistance) ? float.NegativeInfinity : t.FarTreeDistance / lodScale;
            for (int i = 0; i < ms.Length; i++)
            {
                ref readonly Matrix4x4 m = ref ms[i];
                Vector3 c = Vector3.Transform(local.Center, m);
                float r = radius * new Vector3(m.M11, m.M12, m.M13).Length();
                float d = Vector3.Distance(c, camPos) - r;
                if (d > treeDistance || !frustum.Intersects(c, r)) continue;
                AddToBatch(farTree != null && d > farFrom ? farTree : tree, 0, mat, m);
            }
        }
    }

    // Ground nearer than the first is drawn at its full detail; beyond each, every 2nd, 4th and 8th sample.
    private const float TerrainHalfDetail = 120f, TerrainQuarterDetail = 400f, TerrainEighthDetail = 800f;

    // Far ground in coarser meshes: a software renderer pays for every vertex, and a 4 m cell 300 m off is a few
    // pixels. Only a perspective view shrinks with distance; a map from above keeps the full mesh.
    // A map from above: cells coarsened until each spans a few pixels of its picture (or the screen's height).
    // A map that sees only part of a tile (the minimap sees a few hundred metres) draws only the patches in its view,
    // sharing them with the main view's ground where the detail agrees; seen straight down a skirt has no area.
    private void AddMapGround(Terrain t, Camera cam, in Matrix4x4 world, in Frustum frustum, Vector3 camPos, Material ground)
    {
        int step = MapStep(t, cam);
        ReadOnlySpan<int> steps = Terrain.PatchSteps;
        int p = t.PatchesPerSide;
        if (p == 0 || step > steps[^1])
        {
            AddToBatch(step == 1 ? t.HeightMesh : t.HeightMeshAtStep(step), 0, ground, world);
            return;
        }
        long frame = Engine.Time.FrameCount;
        for (int pz = 0; pz < p; pz++)
            for (int px = 0; px < p; px++)
            {
                Bounds b = t.PatchBounds(px, pz).Transform(world);
                if (!frustum.Intersects(b)) continue;
                float d = b.DistanceTo(camPos);
                AddToBatch(t.DrawnPatch(px, pz, step, frame), 0, ground, world, distanceSquared: d * d);
            }
    }

    private static int MapStep(Terrain t, Camera cam)
    {
        float pixels = cam.Target?.Height ?? cam.Owner.Engine?.Screen.Height ?? 720;
        float cell = t.Size.X / Math.Max(1, t.Resolution - 1) * pixels / MathF.Max(2f * cam.OrthographicSize, 1e-3f);
        int step = 1;
        while (step < 8 && cell * step < MapCellPixels) step *= 2;
        return step;
    }

    private const float MapCellPixels = 8f;

    // Tiles nearer than this are drawn patch by patch, each at the detail its own distance asks for: full within the
    // first distance, every 2nd sample to the next, then every 4th. Coarser near ground rises over the roads cut
    // into it and hides them and the cars on them, so the half-detail band reaches as far as the whole tiles' did.
    private const float PatchedWithin = TerrainQuarterDetail, ReferencePictureHeight = 720f;
    private static ReadOnlySpan<float> PatchDetailUntil => [40f, TerrainQuarterDetail];

    private float PictureHeight(Camera cam, QualityLevel q) =>
        cam.Target != null ? cam.Target.Height : Engine.Screen.Height * Math.Clamp(q.ResolutionScale, 0.25f, 1f);

    // Ground patches not drawn for this many frames are let go of, looked for once every so many frames.
    private const int PatchLifetime = 600, PatchSweepEvery = 300;
    private readonly List<Mesh> _releasedPatches = [];

    private void ReleaseOldPatches()
    {
        long frame = Engine.Time.FrameCount;
        if (frame % PatchSweepEvery != 0 || frame < PatchLifetime) return;
        for (int i = 0; i < _terrains.Count; i++)
        {
            Terrain t = _terrains[i];
            t.ReleasePatches(frame - PatchLifetime, _releasedPatches);
            for (int k = 0; k < _releasedPatches.Count; k++)
            {
                Mesh m = _releasedPatches[k];
                _batches.Remove(new BatchKey(m, 0, t.Material ?? s_defaultMaterial));
                Backend?.ReleaseMesh(m);
            }
            _releasedPatches.Clear();
        }
    }

    private void AddPatches(Terrain t, in Matrix4x4 world, in Frustum frustum, Vector3 camPos, float drawDistance, float detailScale, Material ground)
    {
        int p = t.PatchesPerSide;
        ReadOnlySpan<float> until = PatchDetailUntil;
        ReadOnlySpan<int> steps = Terrain.PatchSteps;
        for (int pz = 0; pz < p; pz++)
            for (int px = 0; px < p; px++)
            {
                Bounds b = t.PatchBounds(px, pz).Transform(world);
                float d = b.DistanceTo(camPos);
                if (d > drawDistance || !frustum.Intersects(b)) continue;
                float seen = d * detailScale;
                int k = 0;
                while (k < until.Length && seen >= until[k]) k++;
                AddToBatch(t.DrawnPatch(px, pz, steps[k], Engine.Time.FrameCount), 0, ground, world, distanceSquared: d * d);
            }
    }

    private static Mesh TerrainDetail(Terrain t, float distance, float drawDistance)
    {
        if (float.IsPositiveInfinity(drawDistance) || distance < TerrainHalfDetail) return t.HeightMesh;
        int step = distance < TerrainQuarterDetail ? 2 : distance < TerrainEighthDetail ? 4 : 8;
        return t.HeightMeshAtStep(step);
    }

    private void AddToBatch(Mesh mesh, int subMesh, Material material, in Matrix4x4 world, bool receivesShadows = true, float distanceSquared = -1f)
    {
        float d = distanceSquared >= 0f ? distanceSquared : Vector3.DistanceSquared(world.Translation, _frame.Position);
        var key = new BatchKey(mesh, subMesh, material, receivesShadows);
        if (!_batches.TryGetValue(key, out RenderBatch? batch))
        {
            batch = new RenderBatch(mesh, subMesh, material, receivesShadows);
            _batches[key] = batch;
        }
        if (batch.Stamp != _stamp)
        {
            batch.Stamp = _stamp;
            batch.Reset();
            (material.IsTransparent ? _frame.TransparentList : _frame.OpaqueList).Add(batch);
            Stats.Batches++;
        }
        batch.Add(world, d);
        Stats.Instances++;
    }

    // The lamps nearest the camera whose light can reach its view.
    private void PickLamps(in Frustum frustum, Vector3 camPos, int max)
    {
        max = Math.Min(max, _frame.LampArray.Length);
        int count = 0;
        float darkness = Sky?.Darkness ?? 1f;
        for (int i = 0; i < _lights.Count; i++)
        {
            Light l = _lights[i];
            float intensity = l.DarkOnly ? l.Intensity * darkness : l.Intensity;
            if (l.Kind == LightKind.Directional || intensity <= 0f) continue;
            Vector3 p = l.Owner.Position;
            if (!frustum.Intersects(p, l.Range)) continue;
            float d = Vector3.DistanceSquared(p, camPos);
            if (l.Important) d -= 1e12f;
            int j = count < max ? count++ : max;
            if (j == max)
            {
                if (max == 0 || d >= _lampDistance[max - 1]) continue;
                j = max - 1;
            }
            while (j > 0 && _lampDistance[j - 1] > d)
            {
                _lampDistance[j] = _lampDistance[j - 1];
                _frame.LampArray[j] = _frame.LampArray[j - 1];
                j--;
            }
            _lampDistance[j] = d;
            _frame.LampArray[j] = new LampData
            {
                Position = p,
                Direction = l.Owner.Forward,
                Color = l.Color * intensity,
                Range = MathF.Max(l.Range, 0.01f),
                CosCutoff = l.Kind == LightKind.Spot ? MathF.Cos(GameMath.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * GameMath.Deg2Rad) : -2f,
            };
        }
        _frame.LampCount = count;
    }

    private void TestCullingGroups()
    {
        if (_groups.Count == 0) return;
        // Callbacks may release or create groups.
        _groupScratch.Clear();
        _groupScratch.AddRange(_groups);
        for (int i = 0; i < _groupScratch.Count; i++)
        {
            CullingGroup g = _groupScratch[i];
            if (g.IsReleased) continue;
            Camera? cam = g.TargetCamera;
            bool haveView = cam is { IsActiveAndEnabled: true };
            Frustum frustum = haveView ? Frustum.FromViewProjection(cam!.ViewProjection) : default;
            g.Evaluate(haveView, frustum, Engine);
        }
        // The copy must not outlive the groups: once a scene has none left, it would keep the last one's alive.
        _groupScratch.Clear();
    }

    private readonly struct BatchKey(Mesh mesh, int subMesh, Material material, bool receivesShadows = true) : IEquatable<BatchKey>
    {
        private readonly Mesh _mesh = mesh;
        private readonly int _sub = subMesh;
        private readonly Material _material = material;
        private readonly bool _receives = receivesShadows;

        public bool Equals(BatchKey o) => ReferenceEquals(_mesh, o._mesh) && _sub == o._sub && ReferenceEquals(_material, o._material) && _receives == o._receives;
        public override bool Equals(object? obj) => obj is BatchKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(_mesh), _sub, RuntimeHelpers.GetHashCode(_material), _receives);
    }
}
