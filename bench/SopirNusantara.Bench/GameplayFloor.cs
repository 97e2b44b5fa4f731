/*
 * Times plain raylib calls drawing one captured frame of the driving world and sets the figure
 * beside the game's own. Run has two roles: the parent starts child processes in turns and
 * compares what they print, while a child given the part option captures the world and times it.
 * Take runs the engine headless with Capture as its render backend, which copies each camera's
 * batches into a View, and Floor opens a window and replays those Views through SetUniforms and
 * Draw. Parent and child exchange only arguments and a printed line, so what Run prints and
 * FloorPart parses must change together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using SopirNusantara.Engine;
using SopirNusantara.Engine.Raylib;
using Rl = Raylib_cs.Raylib;
using EngineMaterial = SopirNusantara.Engine.Rendering.Material;
using RenderBatch = SopirNusantara.Engine.Rendering.RenderBatch;
using GpuShader = Raylib_cs.Shader;
using RlMaterial = Raylib_cs.Material;

namespace SopirNusantara.Bench;

/// <summary>
/// The driving screen against bare raylib drawing the same triangles:
///   render-floor --scene gameplay [--traffic High] [--level L] [--hour HH:MM] [--frames N] [--rounds R] [--old DIR]
/// One frame of the full world at the given level, taken headless from every view (main camera, mirror, minimap and
/// the sun's depth picture), is drawn again each frame by plain raylib calls: the same meshes, transforms, materials
/// and programs, the side views into pictures of their size every so many frames as the game draws them, the sun's
/// depth picture at the levels that have one, the 3D picture at the level's size (stretched, smoothed where the
/// level smooths), and the side views' pictures onto the screen. Against it, the game itself driving the same world
/// (render-fps of this build, and with --old of another build's bench in DIR), each in its own process, in turns.
/// </summary>
internal static class GameplayFloor
{
    /// <summary>
    /// The numbers rlgl's SetCullFace expects, where 0 discards front faces and 1 discards back
    /// faces.
    /// </summary>
    private const int CullFront = 0, CullBack = 1;

    /// <summary>
    /// One camera's last captured frame, copied out of the engine so that it can be replayed after
    /// the engine has stopped running.
    /// </summary>
    private sealed class View
    {
        public readonly List<RenderBatch> Opaque = [], Transparent = [];
        public readonly List<BlobDraw> Blobs = [];
        public LampData[] Lamps = [];
        public Matrix4x4 ViewMatrix, Projection;
        public Vector3 Position;
        /// <summary>
        /// Start and end distance, both capped to finite values by DrawCamera.
        /// </summary>
        public Vector2 Fog;
        public readonly RenderEnvironment Environment = new();
        public float FarClip;
        public RenderTarget? Target;
        public CameraClear Clear;
        public Vector4 ClearColor;
        /// <summary>
        /// Side is set only for a side view that also has a target, so a side view drawing straight
        /// to the screen is replayed on every frame.
        /// </summary>
        public bool Invert, Side, Perspective, Shadowed;
        public int Order;
    }

    /// <summary>
    /// A backend that records what it is asked to draw and draws nothing, so the engine can run
    /// without a window.
    /// </summary>
    private sealed class Capture : IRenderBackend
    {
        /// <summary>
        /// Keyed by camera and not emptied between frames, so a side view that skipped the last
        /// frame still keeps the one it drew before.
        /// </summary>
        public readonly Dictionary<Camera, View> Views = [];
        public readonly ShadowFrame Shadow = new();
        public bool HasShadow;

        /// <summary>
        /// Nothing is compiled here, hence a count of zero.
        /// </summary>
        public int WarmUpShaders() => 0;

        // Only the last frame's sun picture counts: the sun may have set since an earlier one.
        public void BeginFrame(RenderSystem system) => HasShadow = false;

        public void EndFrame(RenderSystem system) { }

        /// <summary>
        /// Copies the frame's values and casters into the one Shadow object held here. The old
        /// casters are cleared first, otherwise each frame would pile its batches onto those
        /// before.
        /// </summary>
        public void DrawShadowMap(ShadowFrame shadows)
        {
            HasShadow = true;
            Shadow.View = shadows.View;
            Shadow.Projection = shadows.Projection;
            Shadow.ViewProjection = shadows.ViewProjection;
            Shadow.MapSize = shadows.MapSize;
            Shadow.Radius = shadows.Radius;
            Shadow.DepthRange = shadows.DepthRange;
            Shadow.Active = true;
            Shadow.CasterList.Clear();
            foreach (RenderBatch b in shadows.Casters) Shadow.CasterList.Add(Copy(b));
        }

        public void DrawCamera(CameraFrame frame)
        {
            // Order is read before the new entry is stored, so the first camera gets 0, the next
            // 1, and Floor can replay them in the order the engine first drew them.
            if (!Views.TryGetValue(frame.Camera, out View? v)) Views[frame.Camera] = v = new View { Order = Views.Count };
            v.Opaque.Clear();
            v.Transparent.Clear();
            foreach (RenderBatch b in frame.Opaque) v.Opaque.Add(Copy(b));
            foreach (RenderBatch b in frame.Transparent) v.Transparent.Add(Copy(b));
            v.Blobs.Clear();
            v.Blobs.AddRange(frame.Blobs);
            v.Lamps = frame.Lamps.ToArray();
            v.ViewMatrix = frame.View;
            v.Projection = frame.Projection;
            v.Position = frame.Position;
            // Two infinite distances become 1e9 and 2e9, which keeps the end beyond the start and
            // the pair finite for the shader.
            v.Fog = new Vector2(MathF.Min(frame.FogStart, 1e9f), MathF.Min(frame.FogEnd, 2e9f));
            v.Environment.CopyFrom(frame.Environment);
            Camera c = frame.Camera;
            v.FarClip = c.FarClip;
            v.Target = c.Target;
            v.Clear = c.Clear;
            v.ClearColor = c.ClearColor;
            v.Invert = frame.InvertCulling;
            v.Side = c.IsSideView && c.Target != null;
            v.Perspective = c.Projection == ProjectionKind.Perspective;
            v.Shadowed = frame.Shadows != null;
        }

        /// <summary>
        /// Shares the mesh and material with the engine's batch but adds the transforms again one
        /// by one, so the copy has its own list of where things stood in this frame.
        /// </summary>
        private static RenderBatch Copy(RenderBatch b)
        {
            var copy = new RenderBatch(b.Mesh, b.SubMesh, b.Material, b.ReceivesShadows);
            copy.Reset();
            for (int i = 0; i < b.Count; i++) copy.Add(b.Transforms[i], 0f);
            return copy;
        }
    }

    /// <summary>
    /// A loaded shader in its material, with the uniform locations looked up once so that no name
    /// search falls into the timed frames. Lit tells SetUniforms whether to send the sun, lamp and
    /// shadow values.
    /// </summary>
    private sealed class Program
    {
        public RlMaterial Material;
        public bool Lit;
        public int Emission, TexScale, FogColor, FogRange, ViewPos, SunDir, SunColor, AmbientSky, AmbientGround;
        public int LampCount, LampPos, LampColor, LampDir, LightVp, ShadowParams, ShadowTexel;
    }

    public static int Run(Dictionary<string, string> o)
    {
        int level = int.Parse(o.GetValueOrDefault("level", "0"), CultureInfo.InvariantCulture);
        int frames = int.Parse(o.GetValueOrDefault("frames", "400"), CultureInfo.InvariantCulture);
        string traffic = o.GetValueOrDefault("traffic", "High");
        string? hour = o.GetValueOrDefault("hour");
        const int warmup = 60;

        // The child's role. Only the presence of the option matters, not its value. The R format
        // writes the doubles so that they parse back exactly, and FloorPart looks for this line of
        // three words.
        if (o.TryGetValue("part", out string? part))
        {
            (double mean, double cpu) = Floor(Take(traffic, level, hour, warmup + frames / 2), level, warmup, frames, o.GetValueOrDefault("shot"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"part {mean:R} {cpu:R}"));
            return 0;
        }

        int rounds = int.Parse(o.GetValueOrDefault("rounds", "2"), CultureInfo.InvariantCulture);
        string? old = o.GetValueOrDefault("old");
        // The parent's own capture serves only for the triangle and batch counts. With 400 frames
        // it stops at frame 60 + 200 = 260, the middle of the span that Floor times, and the child
        // captures the same frame.
        Capture census = Take(traffic, level, hour, warmup + frames / 2);
        var runs = new Dictionary<string, List<(double Mean, double Cpu)>>();
        string self = Path.GetDirectoryName(typeof(GameplayFloor).Assembly.Location)!;
        // Taking turns within each round spreads a slow change in the machine's load over all
        // contenders, where running one to the end before the next would charge it to a single
        // one.
        for (int r = 0; r < rounds; r++)
        {
            foreach (string who in (string[])(old != null ? ["floor", "new", "old"] : ["floor", "new"]))
            {
                (double, double) fig = who == "floor" ? FloorPart(level, frames, traffic, hour) : GamePart(who == "old" ? old! : self, level, frames, traffic, hour);
                if (!runs.TryGetValue(who, out var list)) runs[who] = list = [];
                list.Add(fig);
            }
        }
        (long triangles, int batches) = Count(census);
        // The load figure comes from /proc, so the report needs Linux.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"gameplay floor, {traffic} traffic, level {level}{(hour != null ? ", " + hour : "")}: {triangles} triangles in {batches} batches a frame over every view " +
            $"(side views counted every frame they draw), {frames} frames a run, load {File.ReadAllText("/proc/loadavg").Trim()}"));
        foreach (var (who, list) in runs)
            foreach (var (mean, cpu) in list)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {(who == "floor" ? "bare raylib" : who == "new" ? "game (this build)" : "game (" + old + ")"),-40} mean {mean,7:F3} ms  processor {cpu,7:F3} ms"));
        // The smallest figure is the one least disturbed by other work. Frame time and processor
        // time take their minimum separately, so they can come from different rounds. At least one
        // round is needed for the floor entry to exist, and a NaN from a failed run carries
        // through Min into the printed ratio.
        double floorMean = runs["floor"].Min(r => r.Mean), floorCpu = runs["floor"].Min(r => r.Cpu);
        foreach (var (who, list) in runs)
        {
            if (who == "floor") continue;
            double m = list.Min(r => r.Mean), c = list.Min(r => r.Cpu);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {who} against the floor: ×{m / floorMean:F2} by frame time ({m:F2} against {floorMean:F2} ms, the quietest run of each), ×{c / floorCpu:F2} by processor time"));
        }
        return 0;
    }

    // The world run headless as far as the game's measured frames begin, every view's last frame kept.
    private static Capture Take(string traffic, int level, string? hour, int frames)
    {
        GameEngine engine = RenderBench.GameplayEngine(traffic);
        RenderSystem render = engine.GetSystem<RenderSystem>();
        // Set before any frame runs, so that what the engine culls and lights follows the level
        // being measured.
        render.Quality.SetLevel(level);
        var capture = new Capture();
        render.Backend = capture;
        var host = new HeadlessHost(engine, 1f / 60f);
        // The sky takes its clock once the scene has started.
        host.RunFrames(1);
        if (hour != null) engine.ScriptVerbs["time"]([hour]);
        // One frame has already run, so this brings the total to the number asked for.
        host.RunFrames(frames - 1);
        return capture;
    }

    /// <summary>
    /// Counts each captured view once, plus the sun's casters if the last frame had them. Blobs and
    /// the sky sphere are left out.
    /// </summary>
    private static (long Triangles, int Batches) Count(Capture c)
    {
        long triangles = 0;
        int batches = 0;
        void Add(RenderBatch b)
        {
            // Three indices make a triangle, so a submesh of 3000 indices drawn 40 times adds 1000
            // * 40 = 40000. The cast makes the product a long before it can overflow an int.
            triangles += b.Mesh.GetSubMesh(b.SubMesh).Count / 3 * (long)b.Count;
            batches++;
        }
        foreach (View v in c.Views.Values)
        {
            foreach (RenderBatch b in v.Opaque) Add(b);
            foreach (RenderBatch b in v.Transparent) Add(b);
        }
        if (c.HasShadow) foreach (RenderBatch b in c.Shadow.Casters) Add(b);
        return (triangles, batches);
    }

    /// <summary>
    /// Starts this same bench again as a child with the part option, so the floor has its own
    /// window, graphics context and processor clock. The assembly path comes first because the
    /// running executable is taken to be the dotnet host.
    /// </summary>
    private static (double Mean, double Cpu) FloorPart(int level, int frames, string traffic, string? hour)
    {
        var args = new List<string> { typeof(GameplayFloor).Assembly.Location, "render-floor", "--scene", "gameplay", "--level", level.ToString(CultureInfo.InvariantCulture),
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--traffic", traffic, "--part", "floor" };
        if (hour != null) args.AddRange(["--hour", hour]);
        string output = RunProcess(System.Environment.ProcessPath!, args);
        foreach (string line in output.Split('\n'))
        {
            string[] w = line.Trim().Split(' ');
            // Other output, such as raylib's own messages, fails this test and is passed over.
            if (w.Length == 3 && w[0] == "part") return (double.Parse(w[1], CultureInfo.InvariantCulture), double.Parse(w[2], CultureInfo.InvariantCulture));
        }
        Console.Error.WriteLine("render-floor: the floor run gave no figure.");
        // NaN marks a run without a figure and lets the remaining runs go on.
        return (double.NaN, double.NaN);
    }

    // The game's own frame as render-fps measures it, from this build's bench or another's.
    private static (double Mean, double Cpu) GamePart(string dir, int level, int frames, string traffic, string? hour)
    {
        // The other build must have its bench under this same file name and print its figures in
        // the form parsed below.
        string dll = Path.Combine(dir, "SopirNusantara.Bench.dll");
        var args = new List<string> { dll, "render-fps", "--scene", "gameplay", "--traffic", traffic, "--levels", level.ToString(CultureInfo.InvariantCulture),
            "--frames", frames.ToString(CultureInfo.InvariantCulture) };
        if (hour != null) args.AddRange(["--hour", hour]);
        string output = RunProcess(System.Environment.ProcessPath!, args);
        foreach (string line in output.Split('\n'))
        {
            if (!line.StartsWith("level ", StringComparison.Ordinal)) continue;
            string[] w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int mean = Array.IndexOf(w, "mean"), cpu = Array.IndexOf(w, "cpu");
            // Each number is the word after its label. Index 0 holds the word level, so a label
            // that was found has an index above 0, and a missing one gives -1.
            if (mean > 0 && cpu > 0) return (double.Parse(w[mean + 1], CultureInfo.InvariantCulture), double.Parse(w[cpu + 1], CultureInfo.InvariantCulture));
        }
        Console.Error.WriteLine($"render-floor: the game's run from {dir} gave no figure.");
        return (double.NaN, double.NaN);
    }

    /// <summary>
    /// Returns the child's standard output once it has ended. A child that failed is noticed by the
    /// callers only through the missing figure line.
    /// </summary>
    private static string RunProcess(string file, List<string> args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        // The error stream is read and thrown away in the background. Left unread, its pipe could
        // fill and block the child, and ReadToEnd would then wait without end.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>
    /// Replays the capture for the warm-up and the measured frames and returns the mean frame and
    /// processor time in milliseconds. The window comes first, since meshes, shaders and textures
    /// need its graphics context, and closes only after they are released.
    /// </summary>
    private static unsafe (double Mean, double Cpu) Floor(Capture c, int level, int warmup, int frames, string? shot)
    {
        // This object is made only to read the settings of the chosen level.
        QualityLevel q = new RenderQuality(new GameLog(new MemoryLogSink())).Levels[level];
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(1280, 720, "Sopir Nusantara: gameplay floor");
        // Zero lifts raylib's frame cap, which would otherwise put waiting time into the figure.
        Rl.SetTargetFPS(0);
        var meshes = new RaylibMeshCache();
        var blobs = new BlobPass();
        var shadowPass = new ShadowMapPass();
        // Wraps rlgl's built-in white texel without loading anything. It fills the texture slots
        // of materials that have no picture, so their colour comes through unchanged.
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Draw picks a program by the numeric value of ShaderKind, so this order has to match that
        // enum, with the lit kind at 0.
        string[] fragments = [ShaderSources.FragmentLit, ShaderSources.FragmentEmissive, ShaderSources.FragmentUnlit];
        var plain = new Program[3];
        var instanced = new Program[3];
        for (int k = 0; k < 3; k++)
        {
            plain[k] = Load(ShaderSources.Vertex, fragments[k], false, k == 0);
            instanced[k] = Load(ShaderSources.VertexInstanced, fragments[k], true, k == 0);
        }
        // Index 0 is for single draws and 1 for instanced ones, as Draw expects.
        Program[] shadowed = [Load(ShaderSources.Vertex, ShaderSources.FragmentLitShadowed, false, true), Load(ShaderSources.VertexInstanced, ShaderSources.FragmentLitShadowed, true, true)];
        Program[] all = [.. plain, .. instanced, .. shadowed];
        GpuShader sky = Rl.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        RlMaterial skyMaterial = Rl.LoadMaterialDefault();
        skyMaterial.Shader = sky;
        Raylib_cs.Mesh skyMesh = meshes.Get(MeshBuilder.Sphere(1f, 12, 16, name: "sky"), 0, false)[0];
        GpuShader smooth = Rl.LoadShaderFromMemory(null, ShaderSources.EdgeSmoothFragment);
        // At a scale of 0.75 the picture is 960 by 540. Adding 0.5 before the cast rounds to the
        // nearest pixel.
        float scale = Math.Clamp(q.ResolutionScale, 0.25f, 1f);
        // Smoothing needs a picture even at full scale, because its shader reads the finished
        // image.
        bool toPicture = q.AntiAliasing || scale < 1f;
        RenderTexture2D picture = toPicture ? Rl.LoadRenderTexture((int)(1280 * scale + 0.5f), (int)(720 * scale + 0.5f)) : default;
        if (toPicture) Rl.SetTextureFilter(picture.Texture, TextureFilter.Bilinear);
        var views = c.Views.Values.OrderBy(v => v.Order).ToList();
        var targets = new Dictionary<View, RenderTexture2D>();
        foreach (View v in views) if (v.Target != null) targets[v] = Rl.LoadRenderTexture(v.Target.Width, v.Target.Height);
        var instanceBuffer = new Matrix4x4[256];
        // At least 1, as it is the divisor of the remainder that decides which side views draw.
        int every = Math.Max(1, q.SideViewEveryFrames);
        // Room for 8 lamps a view. SetUniforms fills these by index, so a level that allows more
        // lamps needs longer arrays here.
        var lampPos = new Vector4[8];
        var lampColor = new Vector4[8];
        var lampDir = new Vector4[8];

        var times = new List<double>(frames);
        TimeSpan cpuStart = TimeSpan.Zero;
        long last = Stopwatch.GetTimestamp();
        int drawCalls = 0;
        for (int f = 0; f < warmup + frames && !Rl.WindowShouldClose(); f++)
        {
            Rl.BeginDrawing();
            bool shadows = c.HasShadow && c.Shadow.Active;
            // Drawn before the views, which read its depth texture.
            if (shadows) shadowPass.Draw(c.Shadow, meshes, ref drawCalls);
            int side = 0;
            foreach (View v in views)
            {
                // The counter gives each side view its own turn. With two of them and every = 2,
                // the first draws on even frames and the second on odd ones, so their cost is
                // spread out. It moves on for skipped views too, which keeps the turns fixed.
                if (v.Side && (f + side++) % every != 0) continue;
                bool toTarget = v.Target != null;
                if (toTarget) Rl.BeginTextureMode(targets[v]);
                else if (toPicture) Rl.BeginTextureMode(picture);
                if (v.Clear == CameraClear.Color) Rl.ClearBackground(ToColor(v.ClearColor));
                else Rl.ClearBackground(ToColor(new Vector4(v.Environment.SkyHorizon, 1f)));
                // BeginMode3D is called for the state it sets, such as the depth test. Its camera
                // does not reach the picture, since the next two calls replace both matrices.
                Rl.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
                // The matrices are transposed because System.Numerics and raylib lay them out
                // differently. Views with their own target are also mirrored top to bottom, so
                // their pictures can later be drawn on the screen without a flip.
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(toTarget ? v.Projection * Matrix4x4.CreateScale(1f, -1f, 1f) : v.Projection));
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(v.ViewMatrix));
                Rlgl.EnableBackfaceCulling();
                // Mirroring reverses the winding of each triangle, and so does an inverted view.
                // One of the two calls for culling front faces, while both together cancel out and
                // back faces are culled as usual.
                Rlgl.SetCullFace(v.Invert ^ toTarget ? CullFront : CullBack);
                bool shadedHere = shadows && v.Shadowed && shadowPass.Drawn;
                // Without a shadow picture for this view, null makes SetUniforms switch the
                // shadows off in the programs.
                SetUniforms(all, v, shadedHere ? c.Shadow : null, lampPos, lampColor, lampDir);
                foreach (RenderBatch b in v.Opaque) Draw(b, plain, instanced, shadowed, shadedHere, shadowPass.Depth, meshes, white, ref instanceBuffer);
                blobs.Draw(v.Blobs, ref drawCalls);
                // The sky follows the opaque batches, so the depth test spares the pixels they
                // already cover. It writes no depth, and culling is off because the camera sits
                // inside the sphere.
                if (v.Clear == CameraClear.Sky && v.Perspective)
                {
                    Env(sky, v.Environment);
                    Rlgl.DisableDepthMask();
                    Rlgl.DisableBackfaceCulling();
                    // The unit sphere is centred on the camera and scaled to half the far
                    // distance, so FarClip 400 gives a radius of 200, well within the far plane.
                    Rl.DrawMesh(skyMesh, skyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(v.FarClip * 0.5f) * Matrix4x4.CreateTranslation(v.Position)));
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.EnableDepthMask();
                }
                if (v.Transparent.Count > 0)
                {
                    // Transparent batches are still hidden by solid ones in front, but write no
                    // depth and so cannot hide each other.
                    Rlgl.DisableDepthMask();
                    foreach (RenderBatch b in v.Transparent) Draw(b, plain, instanced, shadowed, shadedHere, shadowPass.Depth, meshes, white, ref instanceBuffer);
                    Rlgl.EnableDepthMask();
                }
                Rl.EndMode3D();
                // The cull face is global state and would otherwise carry over into the drawing
                // that follows.
                Rlgl.SetCullFace(CullBack);
                if (toTarget || toPicture) Rl.EndTextureMode();
            }
            if (toPicture)
            {
                int w = picture.Texture.Width, h = picture.Texture.Height;
                if (q.AntiAliasing)
                {
                    // The size of one pixel in texture coordinates, taken from the picture and not
                    // from the window.
                    Rl.SetShaderValue(smooth, Rl.GetShaderLocation(smooth, "texel"), new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
                    Rl.BeginShaderMode(smooth);
                }
                // The negative height turns the picture upright, as render textures are stored
                // bottom row first and this one was not mirrored when drawn.
                Rl.DrawTexturePro(picture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, 1280, 720), Vector2.Zero, 0f, Color.White);
                if (q.AntiAliasing) Rl.EndShaderMode();
            }
            // The side views' pictures on the screen, as the driving screen shows them.
            int x = 10;
            foreach (var (_, rt) in targets)
            {
                // Drawn unflipped, because the projection already mirrored these views.
                Rl.DrawTexture(rt.Texture, x, 10, Color.White);
                x += rt.Texture.Width + 10;
            }
            Rl.EndDrawing();
            // --shot FILE with --part floor: the floor's last frame as a picture, to see that it draws the same world.
            if (shot != null && f == warmup + frames - 1) Rl.TakeScreenshot(shot);
            long now = Stopwatch.GetTimestamp();
            // Read after the last warm-up frame, the same moment at which the first measured frame
            // starts its clock, so both figures cover the same frames.
            if (f == warmup - 1) cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            if (f >= warmup) times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }

        // Processor time is summed over all threads of the process, so it can exceed the frame
        // time. The divisor stays at 1 or more if the window was closed during the warm-up, and
        // NaN is returned below.
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / Math.Max(1, times.Count);
        foreach (RenderTexture2D rt in targets.Values) Rl.UnloadRenderTexture(rt);
        if (toPicture) Rl.UnloadRenderTexture(picture);
        shadowPass.Dispose();
        meshes.Dispose();
        RaylibTextureCache.Shared.Dispose();
        Rl.CloseWindow();
        return times.Count == 0 ? (double.NaN, double.NaN) : (times.Average(), cpu);
    }

    /// <summary>
    /// Compiles one program and looks up its uniforms. A name the shader does not have gives -1,
    /// which raylib ignores when a value is set, so every kind of program can go through the same
    /// lookups.
    /// </summary>
    private static Program Load(string vs, string fs, bool instanced, bool lit)
    {
        GpuShader s = Rl.LoadShaderFromMemory(vs, fs);
        unsafe
        {
            // DrawMeshInstanced feeds the per-instance matrices to the attribute stored under
            // MatrixModel, so that slot must point at the attribute and not at a uniform.
            if (instanced) s.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(s, "instanceTransform");
            // Ties the shadow sampler to the occlusion slot, which is why Draw puts the depth
            // texture into that map.
            s.Locs[(int)ShaderLocationIndex.MapOcclusion] = Rl.GetShaderLocation(s, "shadowMap");
        }
        RlMaterial m = Rl.LoadMaterialDefault();
        m.Shader = s;
        int L(string name) => Rl.GetShaderLocation(s, name);
        return new Program
        {
            Material = m, Lit = lit, Emission = L("emission"), TexScale = L("texScale"), FogColor = L("fogColor"), FogRange = L("fogRange"),
            ViewPos = L("viewPos"), SunDir = L("sunDir"), SunColor = L("sunColor"), AmbientSky = L("ambientSky"), AmbientGround = L("ambientGround"),
            LampCount = L("lampCount"), LampPos = L("lampPos"), LampColor = L("lampColor"), LampDir = L("lampDir"), LightVp = L("lightVP"),
            ShadowParams = L("shadowParams"), ShadowTexel = L("shadowTexelSize"),
        };
    }

    // Once a pass, as any raylib program that draws several views would.
    private static void SetUniforms(Program[] all, View v, ShadowFrame? shadow, Vector4[] pos, Vector4[] col, Vector4[] dir)
    {
        // Packs each lamp into three vectors, with its range and cone cutoff in the spare fourth
        // components. Entries beyond this view's lamps may be left from another view, but only the
        // first Length are sent.
        for (int i = 0; i < v.Lamps.Length; i++)
        {
            LampData l = v.Lamps[i];
            pos[i] = new Vector4(l.Position, l.Range);
            col[i] = new Vector4(l.Color, l.CosCutoff);
            dir[i] = new Vector4(l.Direction, 0f);
        }
        RenderEnvironment env = v.Environment;
        foreach (Program p in all)
        {
            GpuShader s = p.Material.Shader;
            Rl.SetShaderValue(s, p.FogColor, env.FogColor, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(s, p.FogRange, v.Fog, ShaderUniformDataType.Vec2);
            Rl.SetShaderValue(s, p.ViewPos, v.Position, ShaderUniformDataType.Vec3);
            if (!p.Lit) continue;
            Rl.SetShaderValue(s, p.SunDir, env.SunDirection, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(s, p.SunColor, env.SunColor, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(s, p.AmbientSky, env.AmbientSky, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(s, p.AmbientGround, env.AmbientGround, ShaderUniformDataType.Vec3);
            // Sent even when it is zero, because a program keeps its uniforms and would go on
            // using the last view's lamps.
            Rl.SetShaderValue(s, p.LampCount, v.Lamps.Length, ShaderUniformDataType.Int);
            if (v.Lamps.Length > 0)
            {
                Rl.SetShaderValueV(s, p.LampPos, pos, ShaderUniformDataType.Vec4, v.Lamps.Length);
                Rl.SetShaderValueV(s, p.LampColor, col, ShaderUniformDataType.Vec4, v.Lamps.Length);
                Rl.SetShaderValueV(s, p.LampDir, dir, ShaderUniformDataType.Vec4, v.Lamps.Length);
            }
            // With MapSize 2048 and DepthRange 200 this is (1, 1/2048, 0.0002, 1). The zero vector
            // overwrites what an earlier view with shadows left in the program.
            Vector4 on = shadow == null ? Vector4.Zero : new Vector4(1f, 1f / shadow.MapSize, 0.04f / MathF.Max(shadow.DepthRange, 1f), 1f);
            Rl.SetShaderValue(s, p.ShadowParams, on, ShaderUniformDataType.Vec4);
            if (shadow != null)
            {
                Rl.SetShaderValueMatrix(s, p.LightVp, Matrix4x4.Transpose(shadow.ViewProjection));
                // The ground width of one shadow texel: Radius 64 over 2048 texels gives 128 /
                // 2048 = 0.0625.
                Rl.SetShaderValue(s, p.ShadowTexel, 2f * shadow.Radius / shadow.MapSize, ShaderUniformDataType.Float);
            }
        }
    }

    private static unsafe void Draw(RenderBatch b, Program[] plain, Program[] instanced, Program[] shadowed, bool shadows, Texture2D depth,
        RaylibMeshCache meshes, Texture2D white, ref Matrix4x4[] buffer)
    {
        // Batches of one take the plain path, larger ones the instanced path. A batch must hold at
        // least one transform, since the plain path reads the first.
        bool many = b.Count > 1;
        EngineMaterial mat = b.Material;
        bool dark = shadows && b.ReceivesShadows && mat.Shader.Kind == ShaderKind.Lit;
        Program p = dark ? shadowed[many ? 1 : 0] : (many ? instanced : plain)[(int)mat.Shader.Kind];
        // The struct is copied but its Maps pointer is not, so these writes land in maps shared by
        // every batch using the program. All three values are therefore set on each call.
        RlMaterial m = p.Material;
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = mat.MainTexture != null ? RaylibTextureCache.Shared.Get(mat.MainTexture) : white;
        m.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(mat.Color);
        m.Maps[(int)MaterialMapIndex.Occlusion].Texture = dark ? depth : white;
        Rl.SetShaderValue(m.Shader, p.Emission, mat.Emission, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(m.Shader, p.TexScale, mat.TextureScale, ShaderUniformDataType.Vec2);
        Raylib_cs.Mesh[] pieces = meshes.Get(b.Mesh, b.SubMesh, many);
        if (!many)
        {
            Matrix4x4 world = Matrix4x4.Transpose(b.Transforms[0]);
            foreach (Raylib_cs.Mesh piece in pieces) Rl.DrawMesh(piece, m, world);
            return;
        }
        // Grows to at least double, so a batch of 300 turns 256 into 512 and one of 700 gives 700.
        // Passing it by reference keeps the larger buffer for later batches.
        if (buffer.Length < b.Count) buffer = new Matrix4x4[Math.Max(b.Count, buffer.Length * 2)];
        for (int i = 0; i < b.Count; i++) buffer[i] = Matrix4x4.Transpose(b.Transforms[i]);
        // Pins the array so the garbage collector cannot move it while raylib reads through the
        // pointer.
        fixed (Matrix4x4* t = buffer)
        {
            foreach (Raylib_cs.Mesh piece in pieces) Rl.DrawMeshInstanced(piece, m, t, b.Count);
        }
    }

    /// <summary>
    /// Sends one view's sky and sun values. They must be set again before each sky draw, as every
    /// view has its own environment but all share this program.
    /// </summary>
    private static void Env(GpuShader sky, RenderEnvironment env)
    {
        Rl.SetShaderValue(sky, Rl.GetShaderLocation(sky, "skyTop"), env.SkyTop, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(sky, Rl.GetShaderLocation(sky, "skyHorizon"), env.SkyHorizon, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(sky, Rl.GetShaderLocation(sky, "sunDir"), env.SunDirection, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(sky, Rl.GetShaderLocation(sky, "sunColor"), env.SunColor, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(sky, Rl.GetShaderLocation(sky, "sunDisc"), env.SunDisc, ShaderUniformDataType.Float);
    }

    private static Color ToColor(Vector4 c)
    {
        // Clamping comes first, so values outside 0 to 1 cannot wrap around in the byte cast.
        // Adding 0.5 rounds: 0.5 becomes 128, and 1 becomes 255.5, which is cut to 255.
        Vector4 v = Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        return new Color((byte)v.X, (byte)v.Y, (byte)v.Z, (byte)v.W);
    }
}
