/*
 * Compares the engine's drawing with bare raylib by running both in child processes and dividing
 * their least figures. Run first plays the world headless with Capture as its render backend,
 * which leaves one camera frame in memory. Without a "part" option it is the parent: Part starts
 * the same program again for each turn and reads back one line of numbers. With "part" it is the
 * child, and either EngineRun or Floor opens a window and measures. Floor loads its programs once
 * through Load, then replays the captured batches through Draw on every frame.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using SopirNusantara.Engine;
using SopirNusantara.Engine.Raylib;
using Rl = Raylib_cs.Raylib;
using EngineMaterial = SopirNusantara.Engine.Rendering.Material;
using EngineMesh = SopirNusantara.Engine.Rendering.Mesh;
using RenderBatch = SopirNusantara.Engine.Rendering.RenderBatch;
using GpuMesh = Raylib_cs.Mesh;
using GpuShader = Raylib_cs.Shader;
using RlMaterial = Raylib_cs.Material;

namespace SopirNusantara.Bench;

/// <summary>
/// The floor for drawing: what the engine's camera drew of the synthetic world at a quality level, taken from one
/// frame of the same world, drawn again by bare raylib calls (the same meshes and transforms, the same colours and
/// pictures, the same programs, lights, fog, blobs and sky) with nothing of the engine around it. Measured in one
/// process as floor, engine, floor, each in its own window at 1280×720 with no frame limit.
/// </summary>
internal static class DrawFloor
{
    /// <summary>
    /// A loaded shader inside its raylib material, with the uniform locations that Draw sets for
    /// each batch. A location is -1 when the shader has no such uniform.
    /// </summary>
    private sealed class Program
    {
        public RlMaterial Material;
        public int Emission, TexScale;
    }

    /// <summary>
    /// One mesh part with one material. The matrices are already in raylib's layout, and the
    /// array's length is the instance count.
    /// </summary>
    private sealed record Batch(EngineMesh Mesh, int SubMesh, EngineMaterial Material, Matrix4x4[] Transforms);

    /// <summary>
    /// A backend that draws nothing and stores what the camera was given. Each DrawCamera call
    /// replaces the previous content, so after a run it holds the last call alone.
    /// </summary>
    private sealed class Capture : IRenderBackend
    {
        public readonly List<Batch> Opaque = [], Transparent = [];
        public readonly List<BlobDraw> Blobs = [];
        public LampData[] Lamps = [];
        public Matrix4x4 View, Projection;
        public Vector3 Position;
        public Vector2 Fog;
        public readonly RenderEnvironment Environment = new();
        public float FarClip;

        public int WarmUpShaders() => 0;
        public void BeginFrame(RenderSystem system) { }
        public void EndFrame(RenderSystem system) { }

        public void DrawCamera(CameraFrame frame)
        {
            Opaque.Clear();
            Transparent.Clear();
            foreach (RenderBatch b in frame.Opaque) Opaque.Add(Copy(b));
            foreach (RenderBatch b in frame.Transparent) Transparent.Add(Copy(b));
            Blobs.Clear();
            Blobs.AddRange(frame.Blobs);
            Lamps = frame.Lamps.ToArray();
            View = frame.View;
            Projection = frame.Projection;
            Position = frame.Position;
            // Infinite fog distances become 1e9 and 2e9, so the range stays finite and its end
            // still lies beyond its start.
            Fog = new Vector2(MathF.Min(frame.FogStart, 1e9f), MathF.Min(frame.FogEnd, 2e9f));
            Environment.CopyFrom(frame.Environment);
            FarClip = frame.Camera.FarClip;
        }

        private static Batch Copy(RenderBatch b)
        {
            var t = new Matrix4x4[b.Count];
            // System.Numerics keeps the translation in the fourth row, while raylib reads it from
            // the fourth column, so each matrix is transposed once here and not during the timed
            // frames. Count sets how many entries are taken, not the length of Transforms.
            for (int i = 0; i < b.Count; i++) t[i] = Matrix4x4.Transpose(b.Transforms[i]);
            return new Batch(b.Mesh, b.SubMesh, b.Material, t);
        }
    }

    /// <summary>
    /// Returns 0 after a measurement and 2 when the quality level can't be drawn by the floor. The
    /// gameplay scene goes to GameplayFloor before any other option is read.
    /// </summary>
    public static int Run(Dictionary<string, string> o)
    {
        if (o.GetValueOrDefault("scene") == "gameplay") return GameplayFloor.Run(o);
        int level = int.Parse(o.GetValueOrDefault("level", "0"), CultureInfo.InvariantCulture);
        int frames = int.Parse(o.GetValueOrDefault("frames", "600"), CultureInfo.InvariantCulture);
        const int warmup = 240;

        // What the engine draws: the same world, run as far as the windowed run's measured frames begin.
        GameEngine headless = RenderBench.NewEngine(RenderBench.WorldScene);
        RenderSystem render = headless.GetSystem<RenderSystem>();
        render.Quality.SetLevel(level);
        QualityLevel q = render.Quality.Current;
        // Floor opens its window without multisampling and passes zero shadow parameters, so a
        // level with either feature would set unequal work side by side. It is refused before any
        // window opens.
        if (q.AntiAliasing || q.Shadows == ShadowKind.SunMap)
        {
            Console.Error.WriteLine($"render-floor draws levels without edge smoothing or sun shadows only; level {level} has them.");
            return 2;
        }
        var capture = new Capture();
        render.Backend = capture;
        // With 600 frames this runs 240 + 300 = 540 steps, so the captured frame comes from the
        // middle of the measured span, frames 240 to 839.
        for (int i = 0; i < warmup + frames / 2; i++) headless.RunFrame(1f / 60f);

        // Floor and engine by turns, so that what else the machine is doing falls on both alike; each in a process
        // of its own, so that no window inherits anything of the one before.
        if (o.TryGetValue("part", out string? part))
        {
            Figures r = part == "engine" ? EngineRun(level, warmup, frames) : Floor(capture, warmup, frames);
            // The "R" format lets the parent parse back exactly the same doubles, and the leading
            // word marks the line among other output. Part depends on this shape of four words.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"part {r.Mean:R} {r.Median:R} {r.Cpu:R}"));
            return 0;
        }
        var floors = new List<Figures>();
        var engines = new List<Figures>();
        // Even rounds are floors and odd ones engines: four floors and three engines, beginning
        // and ending with a floor.
        for (int round = 0; round < 7; round++)
        {
            (round % 2 == 0 ? floors : engines).Add(Part(round % 2 == 0 ? "floor" : "engine", level, frames));
        }
        // These counts come from the parent's own capture, not from the children.
        int instances = 0;
        foreach (Batch b in capture.Opaque) instances += b.Transforms.Length;
        foreach (Batch b in capture.Transparent) instances += b.Transforms.Length;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"draw floor, level {level} ({q.Name}), {capture.Opaque.Count + capture.Transparent.Count} batches, {instances} instances, {capture.Blobs.Count} blobs, 1280×720, {frames} frames a run"));
        foreach (Figures r in floors) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bare raylib   mean {r.Mean,7:F3} ms  median {r.Median,7:F3} ms  processor {r.Cpu,7:F3} ms"));
        foreach (Figures r in engines) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  engine        mean {r.Mean,7:F3} ms  median {r.Median,7:F3} ms  processor {r.Cpu,7:F3} ms"));
        // The quietest run of each is the one the rest of the machine disturbed least.
        double floorWall = Least(floors, r => r.Median), oursWall = Least(engines, r => r.Median);
        double floorCpu = Least(floors, r => r.Cpu), oursCpu = Least(engines, r => r.Cpu);
        // A ratio above 1 means that the engine takes longer than the bare calls. Wall time and
        // processor time are minimised separately, so the two least values may come from different
        // runs.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  draw ratio    {oursWall / floorWall:F3} by frame time (least median: engine {oursWall:F3} ms, floor {floorWall:F3} ms), " +
            $"{oursCpu / floorCpu:F3} by processor time (engine {oursCpu:F3} ms, floor {floorCpu:F3} ms)"));
        return 0;
    }

    /// <summary>
    /// Runs one turn in a child process and waits for it. If no line matches, the result is NaN,
    /// which shows in the printed figures instead of stopping the comparison.
    /// </summary>
    private static Figures Part(string part, int level, int frames)
    {
        // When the bench is started through dotnet, ProcessPath is dotnet itself, so the
        // assembly's path has to be the first argument.
        var psi = new ProcessStartInfo(System.Environment.ProcessPath!) { RedirectStandardOutput = true };
        foreach (string a in (string[])[typeof(DrawFloor).Assembly.Location, "render-floor", "--level", level.ToString(CultureInfo.InvariantCulture),
                     "--frames", frames.ToString(CultureInfo.InvariantCulture), "--part", part])
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        // The output is read to its end before waiting. In the other order, a child that filled
        // the pipe would block on writing while the parent blocked on its exit.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (string line in output.Split('\n'))
        {
            string[] w = line.Trim().Split(' ');
            if (w.Length == 4 && w[0] == "part")
                return new Figures(double.Parse(w[1], CultureInfo.InvariantCulture), double.Parse(w[2], CultureInfo.InvariantCulture), double.Parse(w[3], CultureInfo.InvariantCulture));
        }
        Console.Error.WriteLine($"render-floor: the {part} run gave no figure (exit {p.ExitCode}).");
        return new Figures(double.NaN, double.NaN, double.NaN);
    }

    /// <summary>
    /// All three are milliseconds per frame: mean and median of the wall time, and processor time
    /// averaged over the measured frames.
    /// </summary>
    private readonly record struct Figures(double Mean, double Median, double Cpu);

    /// <summary>
    /// Math.Min passes NaN on, so a single failed run makes the result NaN. An empty list would
    /// give positive infinity.
    /// </summary>
    private static double Least(List<Figures> runs, Func<Figures, double> figure)
    {
        double least = double.PositiveInfinity;
        foreach (Figures r in runs) least = Math.Min(least, figure(r));
        return least;
    }

    /// <summary>
    /// The engine's turn: the real windowed host with a probe that collects the frame times. The
    /// probe gets a single level, which is why index 0 is read at the end.
    /// </summary>
    private static Figures EngineRun(int level, int warmup, int frames)
    {
        GameEngine engine = RenderBench.NewEngine(RenderBench.WorldScene);
        // The frame rate limit is lifted here and on the host below, to match SetTargetFPS(0) in
        // Floor.
        engine.GetSystem<RenderSystem>().Quality.TargetFrameRate = 0;
        var probe = new RenderBench.FpsProbe(engine, [(level, true)], frames, warmup);
        var host = new WindowedHost(engine) { TargetFps = 0 };
        RaylibPlatform.Install(host, engine);
        host.Layers.Add(probe);
        // Compiling shaders needs the window's graphics context, so the warm-up waits for this
        // event.
        host.WindowOpened += e => e.GetSystem<RenderSystem>().WarmUpShaders();
        host.Run(() => probe.Done, 1f / 60f);
        return new Figures(probe.Means[0], probe.Medians[0], probe.CpuPerFrame[0]);
    }

    /// <summary>
    /// Replays the captured frame without simulating anything. Camera, lights and fog stay fixed,
    /// so their uniforms are set once before the loop. The window has to be opened first, because
    /// loading shaders, meshes and textures needs its graphics context.
    /// </summary>
    private static unsafe Figures Floor(Capture c, int warmup, int frames)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(1280, 720, "Sopir Nusantara: draw floor");
        Rl.SetTargetFPS(0);
        var meshes = new RaylibMeshCache();
        var blobs = new BlobPass();
        // The order matters: Draw indexes the program arrays with the numeric value of the
        // material's shader kind, so lit, emissive and unlit must stand at the positions of that
        // enum.
        string[] fragments = [ShaderSources.FragmentLit, ShaderSources.FragmentEmissive, ShaderSources.FragmentUnlit];
        var plain = new Program[3];
        var instanced = new Program[3];
        // Wraps raylib's built-in 1×1 white texture. Multiplying by white changes nothing, so it
        // serves materials without a picture and also fills the shadow map slot.
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        for (int k = 0; k < 3; k++)
        {
            plain[k] = Load(ShaderSources.Vertex, fragments[k], false, c, white);
            instanced[k] = Load(ShaderSources.VertexInstanced, fragments[k], true, c, white);
        }
        GpuShader sky = Rl.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        RlMaterial skyMaterial = Rl.LoadMaterialDefault();
        skyMaterial.Shader = sky;
        Set(sky, "skyTop", c.Environment.SkyTop);
        Set(sky, "skyHorizon", c.Environment.SkyHorizon);
        Set(sky, "sunDir", c.Environment.SunDirection);
        Set(sky, "sunColor", c.Environment.SunColor);
        Rl.SetShaderValue(sky, Rl.GetShaderLocation(sky, "sunDisc"), c.Environment.SunDisc, ShaderUniformDataType.Float);
        GpuMesh skyMesh = meshes.Get(MeshBuilder.Sphere(1f, 12, 16, name: "sky"), 0, false)[0];
        // The unit sphere is scaled to half the far distance and centred on the camera, so the far
        // plane can't cut it: a far clip of 1000 gives a radius of 500.
        Matrix4x4 skyAt = Matrix4x4.Transpose(Matrix4x4.CreateScale(c.FarClip * 0.5f) * Matrix4x4.CreateTranslation(c.Position));
        // Clamping first keeps the byte casts in range. They truncate, so 0.5 becomes 127.
        Vector4 h = Vector4.Clamp(new Vector4(c.Environment.SkyHorizon, 1f), Vector4.Zero, Vector4.One) * 255f;
        var clear = new Color((byte)h.X, (byte)h.Y, (byte)h.Z, (byte)255);

        var times = new List<double>(frames);
        TimeSpan cpuStart = TimeSpan.Zero;
        long last = Stopwatch.GetTimestamp();
        int drawCalls = 0;
        for (int f = 0; f < warmup + frames && !Rl.WindowShouldClose(); f++)
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(clear);
            // This camera is a placeholder: BeginMode3D sets up the 3D state, and the two captured
            // matrices then replace those it computed. They must be set after it, or it would
            // overwrite them.
            Rl.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(c.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(c.View));
            Rlgl.EnableBackfaceCulling();
            foreach (Batch b in c.Opaque) Draw(b, plain, instanced, meshes, white);
            blobs.Draw(c.Blobs, ref drawCalls);
            // The sky follows the opaque batches so that the depth test rejects the pixels they
            // cover. It writes no depth, or transparent things beyond its radius would be hidden,
            // and culling is off because the camera is inside the sphere. Depth writes stay off
            // for the transparent batches too.
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Rl.DrawMesh(skyMesh, skyMaterial, skyAt);
            Rlgl.EnableBackfaceCulling();
            foreach (Batch b in c.Transparent) Draw(b, plain, instanced, meshes, white);
            // Depth writes must be on again before the next ClearBackground, since OpenGL doesn't
            // clear the depth buffer while its mask is off.
            Rlgl.EnableDepthMask();
            Rl.EndMode3D();
            Rl.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            // Read at the end of the last warm-up frame, number 239 of 0 to 239, so processor time
            // covers the same frames as the list of times.
            if (f == warmup - 1) cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            // Each time runs from the end of the previous frame to the end of this one, so buffer
            // swapping and the loop's own work are included.
            if (f >= warmup) times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }

        // TotalProcessorTime adds up all threads of the process, so this can exceed the wall time.
        // Max guards the division when the window closed before any frame was measured.
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / Math.Max(1, times.Count);
        // Meshes, textures and shaders are released while the graphics context still exists;
        // CloseWindow destroys it and so comes last.
        meshes.Dispose();
        RaylibTextureCache.Shared.Dispose();
        Rl.UnloadShader(sky);
        foreach (Program p in plain) Rl.UnloadShader(p.Material.Shader);
        foreach (Program p in instanced) Rl.UnloadShader(p.Material.Shader);
        Rl.CloseWindow();
        if (times.Count == 0) return new Figures(double.NaN, double.NaN, double.NaN);
        double mean = 0;
        foreach (double t in times) mean += t;
        times.Sort();
        // For 600 sorted times the median is index 300, the upper of the two middle values.
        return new Figures(mean / times.Count, times[times.Count / 2], cpu);
    }

    /// <summary>
    /// Compiles one program and sets the uniforms that stay the same for the whole run. What
    /// differs by batch (colour, picture, emission and texture scale) is left to Draw.
    /// </summary>
    private static unsafe Program Load(string vs, string fs, bool instanced, Capture c, Texture2D white)
    {
        GpuShader s = Rl.LoadShaderFromMemory(vs, fs);
        // DrawMeshInstanced feeds the matrices through this slot as a per-instance vertex
        // attribute, so it must hold an attribute location, not a uniform one.
        if (instanced) s.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(s, "instanceTransform");
        // Ties the shader's shadow map sampler to raylib's occlusion map, so the white texture put
        // in that material slot below is what the sampler reads.
        s.Locs[(int)ShaderLocationIndex.MapOcclusion] = Rl.GetShaderLocation(s, "shadowMap");
        RlMaterial m = Rl.LoadMaterialDefault();
        m.Shader = s;
        m.Maps[(int)MaterialMapIndex.Occlusion].Texture = white;
        RenderEnvironment env = c.Environment;
        Set(s, "fogColor", env.FogColor);
        Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "fogRange"), c.Fog, ShaderUniformDataType.Vec2);
        Set(s, "viewPos", c.Position);
        Set(s, "sunDir", env.SunDirection);
        Set(s, "sunColor", env.SunColor);
        Set(s, "ambientSky", env.AmbientSky);
        Set(s, "ambientGround", env.AmbientGround);
        Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "shadowParams"), Vector4.Zero, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "lampCount"), c.Lamps.Length, ShaderUniformDataType.Int);
        // Without lamps the arrays would be empty, so only the count of 0 is sent.
        if (c.Lamps.Length > 0)
        {
            var pos = new Vector4[c.Lamps.Length];
            var col = new Vector4[c.Lamps.Length];
            var dir = new Vector4[c.Lamps.Length];
            for (int i = 0; i < c.Lamps.Length; i++)
            {
                LampData l = c.Lamps[i];
                // Each lamp is packed into three vectors whose fourth components carry the range,
                // the cosine of the cone's cutoff and an unused 0.
                pos[i] = new Vector4(l.Position, l.Range);
                col[i] = new Vector4(l.Color, l.CosCutoff);
                dir[i] = new Vector4(l.Direction, 0f);
            }
            Rl.SetShaderValueV(s, Rl.GetShaderLocation(s, "lampPos"), pos, ShaderUniformDataType.Vec4, pos.Length);
            Rl.SetShaderValueV(s, Rl.GetShaderLocation(s, "lampColor"), col, ShaderUniformDataType.Vec4, col.Length);
            Rl.SetShaderValueV(s, Rl.GetShaderLocation(s, "lampDir"), dir, ShaderUniformDataType.Vec4, dir.Length);
        }
        return new Program { Material = m, Emission = Rl.GetShaderLocation(s, "emission"), TexScale = Rl.GetShaderLocation(s, "texScale") };
    }

    /// <summary>
    /// Draws one captured batch. A single transform takes the plain program and DrawMesh, two or
    /// more take the instanced program, and the mesh cache is asked for the matching variant.
    /// </summary>
    private static unsafe void Draw(Batch b, Program[] plain, Program[] instanced, RaylibMeshCache meshes, Texture2D white)
    {
        bool many = b.Transforms.Length > 1;
        EngineMaterial mat = b.Material;
        Program p0 = (many ? instanced : plain)[(int)mat.Shader.Kind];
        RlMaterial m = p0.Material;
        // The struct copy above still shares its Maps pointer with the stored program, so these
        // writes outlast the call. Texture and colour must be set for every batch, including the
        // white fallback, or the previous batch's picture would remain.
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = mat.MainTexture != null ? RaylibTextureCache.Shared.Get(mat.MainTexture) : white;
        // Adding 0.5 makes the truncating cast round: 0.5 becomes 127.5 + 0.5 = 128, while 1
        // becomes 255.5 and still casts to 255.
        Vector4 col = Vector4.Clamp(mat.Color, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        m.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)col.X, (byte)col.Y, (byte)col.Z, (byte)col.W);
        if (p0.Emission >= 0) Rl.SetShaderValue(m.Shader, p0.Emission, mat.Emission, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(m.Shader, p0.TexScale, mat.TextureScale, ShaderUniformDataType.Vec2);
        // A mesh part may be held as several GPU meshes, and each of them is drawn with the same
        // transforms.
        GpuMesh[] pieces = meshes.Get(b.Mesh, b.SubMesh, many);
        if (!many)
        {
            foreach (GpuMesh p in pieces) Rl.DrawMesh(p, m, b.Transforms[0]);
            return;
        }
        // The native call takes a raw pointer, so the array is pinned to stop the garbage
        // collector from moving it during the draws.
        fixed (Matrix4x4* t = b.Transforms)
        {
            foreach (GpuMesh p in pieces) Rl.DrawMeshInstanced(p, m, t, b.Transforms.Length);
        }
    }

    /// <summary>
    /// Sets a vector uniform by name and skips it when the program lacks it, so the same calls
    /// serve fragment shaders that use different sets of uniforms.
    /// </summary>
    private static void Set(GpuShader s, string name, Vector3 v)
    {
        int loc = Rl.GetShaderLocation(s, name);
        if (loc >= 0) Rl.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
    }
}
