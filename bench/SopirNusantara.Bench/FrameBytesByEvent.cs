using System.Globalization;
using SopirNusantara.Engine;
using SopirNusantara.Engine.Raylib;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Bench;

/// <summary>
/// The game thread's bytes frame by frame, each frame put under the first of the events seen in it that allocate by
/// design: the route searched again (the bus left it), a new render batch (a mesh and material drawn for the first
/// time since the scene began), a mesh sent to the card (in the window: a mesh made or changed), a traffic vehicle
/// handed out or given back, the physics world growing its own tables in a step; the frames with none of them are the
/// steady drive, whose goal is 0 bytes.
/// </summary>
public sealed class FrameBytesByEvent(GameEngine engine, RaylibRenderBackend? window)
{
    private static readonly string[] s_names = ["steady driving", "route searched again", "new render batch", "mesh sent to the card", "traffic came or went", "physics world grew"];
    private readonly long[] _frames = new long[s_names.Length], _bytes = new long[s_names.Length], _most = new long[s_names.Length];
    private readonly long[] _allocating = new long[s_names.Length];
    private long _before;
    private int _route, _batches, _cars;
    private long _grew;
    private long _meshBytes;
    private RouteGuide? _guide;

    public void Begin()
    {
        _before = GC.GetAllocatedBytesForCurrentThread();
        (_route, _batches, _cars) = Counters();
        _meshBytes = MeshBytes();
        _grew = Grew();
    }

    private long Grew() => engine.GetSystem<PhysicsSystem>().WorldStepsThatAllocated;

    private long MeshBytes() => window?.CardBytes.Meshes ?? 0;

    public void EndFrame()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        long bytes = now - _before;
        var (route, batches, cars) = Counters();
        long meshBytes = MeshBytes(), grew = Grew();
        int kind = route != _route ? 1 : batches != _batches ? 2 : meshBytes != _meshBytes ? 3 : cars != _cars ? 4 : grew != _grew ? 5 : 0;
        (_route, _batches, _cars, _meshBytes, _grew) = (route, batches, cars, meshBytes, grew);
        _frames[kind]++;
        _bytes[kind] += bytes;
        if (bytes > 0) _allocating[kind]++;
        _most[kind] = Math.Max(_most[kind], bytes);
        _before = GC.GetAllocatedBytesForCurrentThread();
    }

    private (int Route, int Batches, int Cars) Counters() =>
        ((_guide ??= engine.FindFirst<RouteGuide>())?.RouteVersion ?? 0, engine.GetSystem<RenderSystem>().BatchTableSize,
            engine.GetShared<TrafficRegistry>().Cars.Count);

    public IEnumerable<string> Lines()
    {
        for (int k = 0; k < s_names.Length; k++)
        {
            if (_frames[k] == 0) continue;
            yield return string.Create(CultureInfo.InvariantCulture,
                $"  {s_names[k],-22} {_frames[k],6} frames, {_allocating[k],5} of them allocating, {_bytes[k] / (double)_frames[k],9:F1} B/frame, at most {_most[k],7} B in one");
        }
    }
}
