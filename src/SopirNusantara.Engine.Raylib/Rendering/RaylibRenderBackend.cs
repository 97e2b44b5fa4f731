using System.Numerics;
using Raylib_cs;
using SopirNusantara.Engine;
using Rl = Raylib_cs.Raylib;
using EngineShader = SopirNusantara.Engine.Rendering.Shader;
using EngineTexture = SopirNusantara.Engine.Rendering.Texture;
using GpuMesh = Raylib_cs.Mesh;
using GpuShader = Raylib_cs.Shader;
using RlMaterial = Raylib_cs.Material;
using RenderBatch = SopirNusantara.Engine.Rendering.RenderBatch;

namespace SopirNusantara.Engine.Raylib;

/// <summary>
/// Draws the render system's cameras in the window with raylib: a sky dome, solid batches (instanced when a
/// mesh and material repeat), see-through batches, then billboards. The engine's matrices are used as they are
/// (left-handed camera space, so +X shows on the right). Owns its shaders, GPU meshes and render textures; the
/// pictures go through <see cref="RaylibTextureCache.Shared"/>. Only touch it from the window's thread.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>
    /// The values rlgl's SetCullFace takes for the side to leave out.
    /// </summary>
    private const int CullFront = 0, CullBack = 1;

    /// <summary>
    /// One compiled shader with its material and uniform locations, looked up once at load. raylib
    /// gives −1 for a uniform the shader does not have.
    /// </summary>
    private sealed class Program
    {
        public GpuShader Shader;
        public RlMaterial Material;
        public int Emission, TexScale, FogColor, FogRange, ViewPos, SunDir, SunColor, AmbientSky, AmbientGround;
        public int LampCount, LampPos, LampColor, LampDir;
        /// <summary>
        /// Looked up only for lit programs. Elsewhere they stay 0, which can be a real location, so
        /// write them only behind a check of Lit.
        /// </summary>
        public int LightViewProjection, ShadowParams, ShadowTexelSize;
        public bool Lit;
    }

    private readonly GameEngine _engine;
    private readonly RaylibMeshCache _meshes = new();
    private readonly Dictionary<RenderTarget, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTarget, int> _targetUse = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTarget> _staleTargets = [];
    // Frames drawn, and the scene change being followed: two frames after a new scene took over, whatever it has
    // not drawn belonged to the old one and leaves the card.
    private int _frameNumber;
    private int _seenGeneration;
    private int _sweepAt = -1;
    private int _sweepOlderThan;
    private readonly Program[] _plain = new Program[3];
    private readonly Program[] _instanced = new Program[3];
    // The lit programs that read the sun's depth picture, plain and instanced: only batches that receive its
    // shadows while one is drawn pay for the lookup.
    private readonly Program[] _shadowed = new Program[2];
    private readonly Vector4[] _lampPos = new Vector4[8], _lampColor = new Vector4[8], _lampDir = new Vector4[8];
    private Matrix4x4[] _instanceBuffer = new Matrix4x4[256];
    private readonly SceneSketchLayer _sketch = new();
    private readonly ShadowMapPass _shadowPass = new();
    private readonly BlobPass _blobPass = new();
    private Vector4 _shadowParams;
    private readonly EngineTexture _spot = MakeSpot();
    private GpuShader _skyShader;
    private RlMaterial _skyMaterial;
    private GpuMesh _skyMesh;
    private int _skyTop, _skyHorizon, _skySunDir, _skySunColor, _skyDisc, _skyCloudOffset, _skyCloudCover;
    private Texture2D _white;
    private bool _ready, _warmUpPending, _sceneWarmUpPending;
    private RenderTexture2D _warmTarget;
    private GpuShader _smooth;
    private int _smoothTexel;
    private RenderTexture2D _picture;
    private bool _pictureActive, _pictureUsed, _pictureSmoothed;
    private int _appliedFps = int.MinValue, _appliedVsync = -1;
    private int _drawCalls;

    public RaylibRenderBackend(GameEngine engine) => _engine = engine;

    private void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        string[] fragments = [ShaderSources.FragmentLit, ShaderSources.FragmentEmissive, ShaderSources.FragmentUnlit];
        foreach (ShaderKind kind in Enum.GetValues<ShaderKind>())
        {
            _plain[(int)kind] = Load(ShaderSources.Vertex, fragments[(int)kind], kind == ShaderKind.Lit, false);
            _instanced[(int)kind] = Load(ShaderSources.VertexInstanced, fragments[(int)kind], kind == ShaderKind.Lit, true);
        }
        _shadowed[0] = Load(ShaderSources.Vertex, ShaderSources.FragmentLitShadowed, true, false);
        _shadowed[1] = Load(ShaderSources.VertexInstanced, ShaderSources.FragmentLitShadowed, true, true);
        _skyShader = Rl.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _skyMaterial = Rl.LoadMaterialDefault();
        _skyMaterial.Shader = _skyShader;
        _skyTop = Rl.GetShaderLocation(_skyShader, "skyTop");
        _skyHorizon = Rl.GetShaderLocation(_skyShader, "skyHorizon");
        _skySunDir = Rl.GetShaderLocation(_skyShader, "sunDir");
        _skySunColor = Rl.GetShaderLocation(_skyShader, "sunColor");
        _skyDisc = Rl.GetShaderLocation(_skyShader, "sunDisc");
        _skyCloudOffset = Rl.GetShaderLocation(_skyShader, "cloudOffset");
        _skyCloudCover = Rl.GetShaderLocation(_skyShader, "cloudCover");
        _skyMesh = _meshes.GetPinned(MeshBuilder.Sphere(1f, 12, 16, name: "sky"), 0, false)[0];
        _smooth = Rl.LoadShaderFromMemory(null, ShaderSources.EdgeSmoothFragment);
        _smoothTexel = Rl.GetShaderLocation(_smooth, "texel");
    }

    private static unsafe Program Load(string vs, string fs, bool lit, bool instanced)
    {
        GpuShader s = Rl.LoadShaderFromMemory(vs, fs);
        // raylib's instanced draw feeds the transforms to whatever location is stored as the model
        // matrix, so here it must be that of the per-instance attribute, not a uniform.
        if (instanced) s.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(s, "instanceTransform");
        RlMaterial m = Rl.LoadMaterialDefault();
        m.Shader = s;
        var p = new Program
        {
            Shader = s,
            Material = m,
            Lit = lit,
            Emission = Rl.GetShaderLocation(s, "emission"),
            TexScale = Rl.GetShaderLocation(s, "texScale"),
            FogColor = Rl.GetShaderLocation(s, "fogColor"),
            FogRange = Rl.GetShaderLocation(s, "fogRange"),
            ViewPos = Rl.GetShaderLocation(s, "viewPos"),
            SunDir = Rl.GetShaderLocation(s, "sunDir"),
            SunColor = Rl.GetShaderLocation(s, "sunColor"),
            AmbientSky = Rl.GetShaderLocation(s, "ambientSky"),
            AmbientGround = Rl.GetShaderLocation(s, "ambientGround"),
            LampCount = Rl.GetShaderLocation(s, "lampCount"),
            LampPos = Rl.GetShaderLocation(s, "lampPos"),
            LampColor = Rl.GetShaderLocation(s, "lampColor"),
            LampDir = Rl.GetShaderLocation(s, "lampDir"),
        };
        if (lit) BindShadowInputs(p);
        return p;
    }

    // The sun's depth picture goes in the material's occlusion slot, which nothing else uses.
    private static unsafe void BindShadowInputs(Program p)
    {
        p.LightViewProjection = Rl.GetShaderLocation(p.Shader, "lightVP");
        p.ShadowParams = Rl.GetShaderLocation(p.Shader, "shadowParams");
        p.ShadowTexelSize = Rl.GetShaderLocation(p.Shader, "shadowTexelSize");
        // Tells raylib which sampler to bind the occlusion texture to when it draws with this
        // shader.
        p.Shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = Rl.GetShaderLocation(p.Shader, "shadowMap");
    }

    /// <summary>
    /// Adds to the same draw call count as the cameras, so it has to follow BeginFrame, which sets
    /// that count to zero.
    /// </summary>
    public void DrawShadowMap(ShadowFrame shadows)
    {
        EnsureReady();
        _shadowPass.Draw(shadows, _meshes, ref _drawCalls);
    }

    public int WarmUpShaders()
    {
        // Asked before the window opened (a creation step at scene load): done with the first frame instead.
        if (!Rl.IsWindowReady())
        {
            _warmUpPending = true;
            return _plain.Length + _instanced.Length + _shadowed.Length + 2;
        }
        EnsureReady();
        int n = 0;
        foreach (Program[] set in (ReadOnlySpan<Program[]>)[_plain, _instanced, _shadowed])
        {
            foreach (Program p in set)
            {
                Rlgl.EnableShader(p.Shader.Id);
                Rlgl.DisableShader();
                n++;
            }
        }
        Rlgl.EnableShader(_skyShader.Id);
        Rlgl.EnableShader(_smooth.Id);
        Rlgl.DisableShader();
        _sceneWarmUpPending = true;
        return n + 2;
    }

    /// <summary>
    /// Draws every renderer's meshes and materials, and every terrain tile with its trees, once into a tiny picture
    /// nobody sees: meshes and pictures go up to the GPU and the driver finishes each program for the state it is
    /// drawn with, here at the scene's start rather than in the first frames of driving.
    /// </summary>
    private void WarmUpScene(RenderSystem system)
    {
        if (_warmTarget.Id == 0) _warmTarget = Rl.LoadRenderTexture(8, 8);
        Rl.BeginTextureMode(_warmTarget);
        Rl.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Matrix4x4 tiny = Matrix4x4.CreateScale(1e-3f) * Matrix4x4.CreateTranslation(0f, 0f, 5f);
        IReadOnlyList<Renderer> renderers = system.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            if (r.Mesh is not { TriangleCount: > 0 } mesh) continue;
            int subs = mesh.SubMeshCount;
            for (int m = 0; m < r.MaterialCount; m++)
            {
                if (subs > 1 && m >= subs) break;
                if (r.GetSharedMaterial(m) is not { } mat) continue;
                DrawOnce(mesh, subs > 1 ? m : 0, mat, tiny);
                if (r.FarMesh is { TriangleCount: > 0 } far && (subs <= 1 || m < far.SubMeshCount)) DrawOnce(far, subs > 1 ? m : 0, mat, tiny);
            }
        }
        IReadOnlyList<Terrain> terrains = system.Terrains;
        bool patchWarmed = false;
        for (int i = 0; i < terrains.Count; i++)
        {
            Terrain t = terrains[i];
            if (t.Material is { } ground)
            {
                DrawOnce(t.HeightMesh, 0, ground, tiny);
                foreach (int step in (ReadOnlySpan<int>)[2, 4, 8]) if (t.HeightMeshAtStep(step) is var coarse && coarse != t.HeightMesh) DrawOnce(coarse, 0, ground, tiny);
                // Near ground is drawn patch by patch, each patch sent to the card when first seen: one of them here
                // readies the program for the rest.
                if (t.PatchesPerSide > 0 && !patchWarmed)
                {
                    DrawOnce(t.PatchMesh(0, 0, 1), 0, ground, tiny);
                    patchWarmed = true;
                }
            }
            if (t.TreeMesh is { } tree && t.TreeMaterial is { } leaves) DrawOnce(tree, 0, leaves, tiny);
            if (t.FarTreeMesh is { } far && t.TreeMaterial is { } farLeaves) DrawOnce(far, 0, farLeaves, tiny);
        }
        Rl.EndMode3D();
        Rl.EndTextureMode();
    }

    private void DrawOnce(Rendering.Mesh mesh, int subMesh, Rendering.Material material, Matrix4x4 at)
    {
        // Every form: a mesh may be drawn alone or instanced, each with its own GPU copy and program, and lit
        // surfaces with or without the sun's shadows.
        Vector4 shadowParams = _shadowParams;
        var batch = new RenderBatch(mesh, subMesh, material);
        int forms = material.Shader.Kind == ShaderKind.Lit ? 2 : 1;
        for (int form = 0; form < forms; form++)
        {
            _shadowParams.X = form;
            batch.Reset();
            batch.Add(at, 0f);
            DrawBatch(batch);
            batch.Add(at, 0f);
            DrawBatch(batch);
        }
        _shadowParams = shadowParams;
    }

    public void BeginFrame(RenderSystem system)
    {
        EnsureReady();
        // Must precede the warm-up: it advances the frame number that drawn meshes are stamped
        // with, so what is warmed up for a new scene counts as new and outlives the coming sweep.
        FollowSceneChanges();
        if (_warmUpPending)
        {
            _warmUpPending = false;
            // Sets _sceneWarmUpPending, so the scene is warmed up in this same frame just below.
            WarmUpShaders();
        }
        if (_sceneWarmUpPending)
        {
            _sceneWarmUpPending = false;
            WarmUpScene(system);
        }
        // Zeroed after the warm-up so that its draws stay out of the statistics.
        _drawCalls = 0;
        _shadowPass.BeginFrame();
        RenderQuality q = system.Quality;
        if (q.TargetFrameRate != _appliedFps)
        {
            _appliedFps = q.TargetFrameRate;
            // Zero means no limit to raylib, and negative settings are treated the same way.
            Rl.SetTargetFPS(Math.Max(0, _appliedFps));
        }
        // Levels with anti-aliasing draw the screen's cameras into a picture that is smoothed onto the screen; levels
        // below full resolution into a smaller one that is stretched over it (a software renderer pays per pixel).
        QualityLevel level = q.Current;
        float scale = Math.Clamp(level.ResolutionScale, 0.25f, 1f);
        _pictureActive = level.AntiAliasing || scale < 1f;
        _pictureSmoothed = level.AntiAliasing;
        // Set again only by a camera that draws to the screen; otherwise EndFrame would stretch a
        // picture nobody has drawn this frame.
        _pictureUsed = false;
        if (_pictureActive)
        {
            // Rounds to the nearest pixel and never below 1: a 1366 pixel wide window at scale
            // 0.25 gives 341.5, so 342.
            int w = Math.Max(1, (int)(Rl.GetScreenWidth() * scale + 0.5f)), h = Math.Max(1, (int)(Rl.GetScreenHeight() * scale + 0.5f));
            // Made anew only when the window or the scale changes its size; an Id of 0 means there
            // is none yet.
            if (_picture.Id == 0 || _picture.Texture.Width != w || _picture.Texture.Height != h)
            {
                if (_picture.Id != 0) Rl.UnloadRenderTexture(_picture);
                _picture = Rl.LoadRenderTexture(w, h);
                Rl.SetTextureFilter(_picture.Texture, TextureFilter.Bilinear);
                // Stretched, the edge rows would blend with the opposite edge's.
                Rl.SetTextureWrap(_picture.Texture, TextureWrap.Clamp);
            }
        }
        int vsync = q.VSyncCount > 0 ? 1 : 0;
        if (vsync != _appliedVsync)
        {
            _appliedVsync = vsync;
            if (vsync == 1) Rl.SetWindowState(ConfigFlags.VSyncHint);
            else Rl.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public void ReleaseMesh(Rendering.Mesh mesh) => _meshes.Release(mesh);

    public void EndFrame(RenderSystem system)
    {
        if (_pictureUsed)
        {
            // Sends out what raylib has queued so far, so that it is not mixed with the stretched
            // picture.
            Rlgl.DrawRenderBatchActive();
            int w = _picture.Texture.Width, h = _picture.Texture.Height;
            var screen = new Rectangle(0, 0, Rl.GetScreenWidth(), Rl.GetScreenHeight());
            if (_pictureSmoothed)
            {
                // One texel of the picture, not of the screen, since the shader samples the
                // picture.
                Rl.SetShaderValue(_smooth, _smoothTexel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
                Rl.BeginShaderMode(_smooth);
            }
            // The negative height turns the picture over, because OpenGL keeps a render texture's
            // rows from the bottom up.
            Rl.DrawTexturePro(_picture.Texture, new Rectangle(0, 0, w, -h), screen, Vector2.Zero, 0f, Color.White);
            if (_pictureSmoothed) Rl.EndShaderMode();
            _drawCalls++;
        }
        system.Stats.DrawCalls = _drawCalls;
        // Until a scene has a camera, show where its objects are.
        if (system.Stats.Cameras == 0) _sketch.Draw(_engine);
    }

    public void DrawCamera(CameraFrame frame)
    {
        Camera cam = frame.Camera;
        // Flushes queued drawing while the previous target and matrices still hold.
        Rlgl.DrawRenderBatchActive();
        bool toTarget = cam.Target != null;
        // A camera with its own target never goes through the intermediate picture.
        bool toPicture = !toTarget && _pictureActive;
        if (toTarget) Rl.BeginTextureMode(TargetFor(cam.Target!));
        else if (toPicture)
        {
            Rl.BeginTextureMode(_picture);
            _pictureUsed = true;
        }

        // A render target is drawn upside down so that its rows run from the top like any picture's; that flips the
        // winding, as does a mirrored projection.
        Matrix4x4 proj = frame.Projection;
        if (toTarget) proj *= Matrix4x4.CreateScale(1f, -1f, 1f);
        // Two flips cancel out: a mirrored projection drawn into a target has its normal winding
        // back.
        bool flipWinding = frame.InvertCulling ^ toTarget;

        RenderEnvironment env = frame.Environment;
        switch (cam.Clear)
        {
            case CameraClear.Sky: Rl.ClearBackground(ToColor(env.SkyHorizon, 1f)); break;
            case CameraClear.Color: Rl.ClearBackground(ToColor(cam.ClearColor)); break;
            default:
                // Clears depth alone: the call wipes colour and depth together, so colour writes
                // are masked to keep what earlier cameras drew.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        // Called for the 3D state it sets up, such as depth testing. Its camera values do not
        // matter, as both matrices are replaced right after.
        Rl.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        // System.Numerics keeps translation in the last row and raylib in the last column, hence
        // the transpose wherever a matrix is handed over.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.View));

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(flipWinding ? CullFront : CullBack);
        // Has to run before any batch, because it sets the shadow values DrawBatch reads.
        SetFrameUniforms(frame);
        for (int i = 0; i < frame.Opaque.Count; i++) DrawBatch(frame.Opaque[i]);
        _blobPass.Draw(frame.Blobs, ref _drawCalls);
        // Orthographic cameras keep the plain horizon colour from the clear.
        if (cam.Clear == CameraClear.Sky && cam.Projection == ProjectionKind.Perspective) DrawSky(frame);
        if (frame.Transparent.Count > 0)
        {
            // Depth is still tested, but see-through surfaces do not write it, so they cannot hide
            // one another.
            Rlgl.DisableDepthMask();
            for (int i = 0; i < frame.Transparent.Count; i++) DrawBatch(frame.Transparent[i]);
            Rlgl.EnableDepthMask();
        }
        if (frame.Billboards.Count > 0) DrawBillboards(frame);

        Rl.EndMode3D();
        // Puts back the usual culling for whatever is drawn next.
        Rlgl.SetCullFace(CullBack);
        if (toTarget || toPicture) Rl.EndTextureMode();
    }

    private void FollowSceneChanges()
    {
        _frameNumber++;
        _meshes.Frame = _frameNumber;
        RaylibTextureCache.Shared.Frame = _frameNumber;
        if (_engine.Scenes.Generation != _seenGeneration)
        {
            _seenGeneration = _engine.Scenes.Generation;
            _sweepOlderThan = _frameNumber;
            _sweepAt = _frameNumber + 2;
            // The new scene's build leaves about as much garbage as the scene: gone before this frame's warm-up sends
            // the scene's meshes to the card, the two never add up.
            LastReleaseSeconds = 0;
            CollectGarbage();
        }
        if (_frameNumber != _sweepAt) return;
        _sweepAt = -1;
        _meshes.Sweep(_sweepOlderThan);
        _staleTargets.Clear();
        foreach (var (target, used) in _targetUse) if (used < _sweepOlderThan) _staleTargets.Add(target);
        foreach (RenderTarget target in _staleTargets)
        {
            RaylibTextureCache.Shared.Detach(target.Texture);
            Rl.UnloadRenderTexture(_targets[target]);
            _targets.Remove(target);
            _targetUse.Remove(target);
        }
        _staleTargets.Clear();
        RaylibTextureCache.Shared.Sweep(_sweepOlderThan);
        // The caches held the old scene's meshes and pictures, so its objects go only now, with the garbage of the new
        // scene's first frames. Then the C allocator's free pages go back, where a software renderer kept the card's
        // copies: glibc would keep them for good.
        CollectGarbage();
        double start = Rl.GetTime();
        NativeHeap.Trim();
        LastReleaseSeconds += Rl.GetTime() - start;
    }

    // Compacts the managed heap and gives its free space back to the system: twice a scene change, in the scene's
    // first three frames, tens of milliseconds each; never while a scene runs.
    private void CollectGarbage()
    {
        double start = Rl.GetTime();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        LastReleaseSeconds += Rl.GetTime() - start;
    }

    /// <summary>How long the hand-back of memory after the last scene change took in all, in seconds.</summary>
    internal double LastReleaseSeconds { get; private set; }

    /// <summary>Card copies held now (meshes, pictures, render targets), for the memory figures.</summary>
    public (int Meshes, int Pictures, int Targets) CardCopies => (_meshes.Count, RaylibTextureCache.Shared.Count, _targets.Count);

    /// <summary>
    /// Bytes held on the card now: vertex and index data, uploaded pictures, and render targets (the cameras', the
    /// screen picture, the sun's depth picture; colour and depth 4 bytes a pixel each). Under a software renderer
    /// these live in the process's own memory.
    /// </summary>
    public (long Meshes, long Pictures, long Targets) CardBytes
    {
        get
        {
            long targets = TargetBytes(_picture) + TargetBytes(_warmTarget) + _shadowPass.Bytes;
            foreach (RenderTexture2D rt in _targets.Values) targets += TargetBytes(rt);
            return (_meshes.Bytes, RaylibTextureCache.Shared.Bytes, targets);
        }
    }

    private static long TargetBytes(RenderTexture2D rt) => rt.Id == 0 ? 0 : rt.Texture.Width * 8L * rt.Texture.Height;

    /// <summary>
    /// Gives the card's picture for a target, made at first use, and stamps it as used this frame
    /// so the sweep keeps it.
    /// </summary>
    private RenderTexture2D TargetFor(RenderTarget target)
    {
        _targetUse[target] = _frameNumber;
        if (!_targets.TryGetValue(target, out RenderTexture2D rt))
        {
            rt = Rl.LoadRenderTexture(target.Width, target.Height);
            Rl.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            _targets[target] = rt;
            // Lets a material that shows the target's texture find the picture drawn on the card.
            RaylibTextureCache.Shared.Attach(target.Texture, rt.Texture);
        }
        return rt;
    }

    private unsafe void DrawSky(CameraFrame frame)
    {
        RenderEnvironment env = frame.Environment;
        _skyMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = RaylibTextureCache.Shared.Get(CloudPicture.Shared);
        Rl.SetShaderValue(_skyShader, _skyCloudOffset, env.CloudOffset, ShaderUniformDataType.Vec2);
        Rl.SetShaderValue(_skyShader, _skyCloudCover, env.CloudCover, ShaderUniformDataType.Float);
        SetVec3(_skyShader, _skyTop, env.SkyTop);
        SetVec3(_skyShader, _skyHorizon, env.SkyHorizon);
        SetVec3(_skyShader, _skySunDir, env.SunDirection);
        SetVec3(_skyShader, _skySunColor, env.SunColor);
        Rl.SetShaderValue(_skyShader, _skyDisc, env.SunDisc, ShaderUniformDataType.Float);
        float r = frame.Camera.FarClip * 0.5f;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rl.DrawMesh(_skyMesh, _skyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(frame.Position)));
        _drawCalls++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void SetFrameUniforms(CameraFrame frame)
    {
        RenderEnvironment env = frame.Environment;
        ReadOnlySpan<LampData> lamps = frame.Lamps;
        for (int i = 0; i < lamps.Length; i++)
        {
            LampData l = lamps[i];
            _lampPos[i] = new Vector4(l.Position, l.Range);
            _lampColor[i] = new Vector4(l.Color, l.CosCutoff);
            _lampDir[i] = new Vector4(l.Direction, 0f);
        }
        var fog = new Vector2(MathF.Min(frame.FogStart, 1e9f), MathF.Min(frame.FogEnd, 2e9f));
        ShadowFrame? shadows = frame.Shadows != null && _shadowPass.Drawn ? frame.Shadows : null;
        // A few centimetres of depth keep a surface from shadowing itself.
        _shadowParams = shadows == null ? Vector4.Zero : new Vector4(1f, 1f / shadows.MapSize, 0.04f / MathF.Max(shadows.DepthRange, 1f), 1f);
        foreach (Program[] set in (ReadOnlySpan<Program[]>)[_plain, _instanced, _shadowed])
        {
            foreach (Program p in set)
            {
                GpuShader s = p.Shader;
                SetVec3(s, p.FogColor, env.FogColor);
                Rl.SetShaderValue(s, p.FogRange, fog, ShaderUniformDataType.Vec2);
                SetVec3(s, p.ViewPos, frame.Position);
                if (!p.Lit) continue;
                SetVec3(s, p.SunDir, env.SunDirection);
                SetVec3(s, p.SunColor, env.SunColor);
                SetVec3(s, p.AmbientSky, env.AmbientSky);
                SetVec3(s, p.AmbientGround, env.AmbientGround);
                if (shadows != null)
                {
                    Rl.SetShaderValueMatrix(s, p.LightViewProjection, Matrix4x4.Transpose(shadows.ViewProjection));
                    Rl.SetShaderValue(s, p.ShadowTexelSize, 2f * shadows.Radius / shadows.MapSize, ShaderUniformDataType.Float);
                }
                Rl.SetShaderValue(s, p.ShadowParams, _shadowParams, ShaderUniformDataType.Vec4);
                Rl.SetShaderValue(s, p.LampCount, lamps.Length, ShaderUniformDataType.Int);
                if (lamps.Length > 0)
                {
                    Rl.SetShaderValueV(s, p.LampPos, _lampPos, ShaderUniformDataType.Vec4, lamps.Length);
                    Rl.SetShaderValueV(s, p.LampColor, _lampColor, ShaderUniformDataType.Vec4, lamps.Length);
                    Rl.SetShaderValueV(s, p.LampDir, _lampDir, ShaderUniformDataType.Vec4, lamps.Length);
                }
            }
        }
    }

    private unsafe void DrawBatch(RenderBatch batch)
    {
        bool instanced = batch.Count > 1;
        Rendering.Material mat = batch.Material;
        EngineShader shader = mat.Shader;
        bool shadowed = shader.Kind == ShaderKind.Lit && batch.ReceivesShadows && _shadowParams.X > 0f;
        Program p = shadowed ? _shadowed[instanced ? 1 : 0] : (instanced ? _instanced : _plain)[(int)shader.Kind];
        Texture2D tex = mat.MainTexture != null ? RaylibTextureCache.Shared.Get(mat.MainTexture) : _white;
        RlMaterial rm = p.Material;
        rm.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        rm.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(mat.Color);
        SetVec3(p.Shader, p.Emission, mat.Emission);
        if (shadowed) SetShadowInputs(p, rm, _shadowPass.Depth);
        Rl.SetShaderValue(p.Shader, p.TexScale, mat.TextureScale, ShaderUniformDataType.Vec2);

        GpuMesh[] pieces = _meshes.Get(batch.Mesh, batch.SubMesh, instanced);
        _drawCalls += BatchDrawing.Draw(batch, pieces, rm, rm, ref _instanceBuffer);
    }

    private static unsafe void SetShadowInputs(Program p, RlMaterial rm, Texture2D depth)
    {
        rm.Maps[(int)MaterialMapIndex.Occlusion].Texture = depth;
    }

    private void DrawBillboards(CameraFrame frame)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Vector3 right = frame.Right, up = frame.Up;
        // Marks that no run of quads is open yet.
        uint current = uint.MaxValue;
        IReadOnlyList<Billboard> list = frame.Billboards;
        for (int i = 0; i < list.Count; i++)
        {
            Billboard b = list[i];
            uint id = RaylibTextureCache.Shared.Get(b.Texture ?? _spot).Id;
            // Neighbours with the same texture share one run, and the list order is kept: textures
            // A, A, B, A make three runs and three draw calls.
            if (id != current)
            {
                if (current != uint.MaxValue) Rlgl.End();
                Rlgl.SetTexture(id);
                Rlgl.Begin(DrawMode.Quads);
                current = id;
                _drawCalls++;
            }
            // Rotation is in degrees and turns the right axis towards up: at 90 the billboard's
            // width runs along up.
            float c = MathF.Cos(b.Rotation * GameMath.Deg2Rad), s = MathF.Sin(b.Rotation * GameMath.Deg2Rad);
            Vector3 rx = (right * c + up * s) * (b.Size.X * 0.5f);
            Vector3 uy = (up * c - right * s) * (b.Size.Y * 0.5f);
            Color col = ToColor(b.Color);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Vertex(b.Position - rx + uy, 0, 0);
            Vertex(b.Position - rx - uy, 0, 1);
            Vertex(b.Position + rx - uy, 1, 1);
            Vertex(b.Position + rx + uy, 1, 0);
        }
        if (current != uint.MaxValue) Rlgl.End();
        // Flushed before the state is put back, because rlgl draws queued quads with the state in
        // force at the flush.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void SetVec3(GpuShader s, int loc, Vector3 v)
    {
        // A negative location means the shader has no such uniform.
        if (loc >= 0) Rl.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
    }

    private static Color ToColor(Vector3 rgb, float a) => ToColor(new Vector4(rgb, a));

    private static Color ToColor(Vector4 c)
    {
        // Clamps first so the byte casts cannot overflow, then adds a half to round: 0.5 becomes
        // 128 and 1 becomes 255.
        Vector4 v = Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        return new Color((byte)v.X, (byte)v.Y, (byte)v.Z, (byte)v.W);
    }

    /// <summary>
    /// Round white spot for billboards without a texture. Alpha falls with the square of the
    /// distance left to the rim: halfway out, a is 0.5 and alpha 63; the corners are clear.
    /// </summary>
    private static EngineTexture MakeSpot()
    {
        const int n = 32;
        var t = new EngineTexture(n, n, null, "billboard spot") { Repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float a = GameMath.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                t.SetPixel(x, y, 255, 255, 255, (byte)(a * a * 255f));
            }
        return t;
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var (target, rt) in _targets)
        {
            RaylibTextureCache.Shared.Detach(target.Texture);
            Rl.UnloadRenderTexture(rt);
        }
        _targets.Clear();
        _targetUse.Clear();
        _meshes.Dispose();
        _shadowPass.Dispose();
        if (_picture.Id != 0) Rl.UnloadRenderTexture(_picture);
        if (_warmTarget.Id != 0) Rl.UnloadRenderTexture(_warmTarget);
        Rl.UnloadShader(_smooth);
        foreach (Program[] set in (ReadOnlySpan<Program[]>)[_plain, _instanced, _shadowed])
            foreach (Program p in set) if (p != null) Rl.UnloadShader(p.Shader);
        Rl.UnloadShader(_skyShader);
        _ready = false;
    }
}
