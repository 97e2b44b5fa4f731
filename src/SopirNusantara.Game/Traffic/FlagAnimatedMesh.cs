using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.Traffic;

/// <summary>
/// Waves a flag (or any cloth) by showing one prebuilt frame mesh at a time, looping or back and forth, from a
/// random frame, at a random speed and angle, after a random delay, and only while a camera sees it. The frame
/// meshes belong to the container's children and are shared by reference; this component owns nothing.
/// </summary>
public sealed class FlagAnimatedMesh : Component
{
    /// <summary>What every flag of one engine shares: the offset that staggers their starts.</summary>
    public sealed class SharedSeed
    {
        public float updateSeed;
    }

    /// <summary>How much each started flag adds to the shared offset.</summary>
    public const float SeedStep = 0.0005f;

    public MeshFilter?[]? meshCache;
    public SceneObject? meshCached;
    public SceneObject? meshContainerFBX;
    public float playSpeed = 1f;
    public float playSpeedRandom;
    public bool randomSpeedLoop;
    private float currentSpeed;
    public float currentFrame;
    public int meshCacheCount;
    public MeshFilter? meshFilter;
    public Renderer? rendererComponent;
    public float updateInterval = 0.05f;
    public bool randomRotateX;
    public bool randomRotateY;
    public bool randomRotateZ;
    public bool randomStartFrame = true;
    public bool randomRotateLoop;
    public bool loop = true;
    public bool pingPong;
    public bool playOnAwake = true;
    public Vector2 randomStartDelay;
    private float startDelay;
    private float startDelayCounter;
    private bool pingPongToggle;
    public SceneObject? transformCache;
    public float delta;

    private bool _reported;

    /// <summary>The speed in use, frames per second.</summary>
    public float CurrentSpeed => currentSpeed;

    public float StartDelay => startDelay;

    /// <summary>The staggering offset shared by this engine's flags.</summary>
    public float updateSeed
    {
        get => Engine.GetShared<SharedSeed>().updateSeed;
        set => Engine.GetShared<SharedSeed>().updateSeed = value;
    }

    /// <summary>Start step: builds the frame cache if needed, draws the start delay and schedules the first play.</summary>
    protected override void OnStart()
    {
        transformCache = Owner;
        CheckIfMeshHasChanged();
        startDelay = Random.Range(randomStartDelay.X, randomStartDelay.Y);
        SharedSeed seed = Engine.GetShared<SharedSeed>();
        seed.updateSeed += SeedStep;
        if (playOnAwake) Schedule(Play, updateInterval + seed.updateSeed);
        if (seed.updateSeed >= updateInterval) seed.updateSeed = 0f;
        if (rendererComponent == null) GetRequiredComponents();
    }

    /// <summary>Frame step: counts down the start delay, then animates; a finished run hides the flag.</summary>
    protected override void OnFrame()
    {
        delta = Time.Delta;
        startDelayCounter += delta;
        if (rendererComponent == null)
        {
            if (!_reported) Log.Error($"FlagAnimatedMesh on '{Owner.Path}' has no renderer on its object; it shows no animation.");
            _reported = true;
            return;
        }
        if (startDelayCounter > startDelay)
        {
            rendererComponent.Enabled = true;
            Animate();
        }
        if (!Enabled) rendererComponent.Enabled = false;
    }

    /// <summary>Starts over: a fresh frame, speed and angle, the component switched on.</summary>
    public void Play()
    {
        CancelScheduled();
        currentFrame = randomStartFrame ? RandomFrame() : 0f;
        ShowFrame();
        Enabled = true;
        RandomizePlaySpeed();
        RandomRotate();
    }

    public void RandomRotate()
    {
        if (randomRotateX) SetLocalAngle(0, Random.Range(0, 360));
        if (randomRotateY) SetLocalAngle(1, Random.Range(0, 360));
        if (randomRotateZ) SetLocalAngle(2, Random.Range(0, 360));
    }

    public void GetRequiredComponents() => rendererComponent = GetComponent<Renderer>();

    public void RandomizePlaySpeed() =>
        currentSpeed = playSpeedRandom > 0f ? Random.Range(playSpeed - playSpeedRandom, playSpeed + playSpeedRandom) : playSpeed;

    /// <summary>Takes the frames from the container's children, in child order, and shows a random one.</summary>
    public void FillCacheArray()
    {
        GetRequiredComponents();
        transformCache ??= Owner;
        meshFilter = GetComponent<MeshFilter>();
        SceneObject container = meshContainerFBX!;
        meshCacheCount = container.ChildCount;
        meshCached = container;
        meshCache = new MeshFilter?[meshCacheCount];
        for (int i = 0; i < meshCacheCount; i++) meshCache[i] = container.GetChild(i).GetComponent<MeshFilter>();
        currentFrame = RandomFrame();
        ShowFrame();
    }

    /// <summary>Rebuilds the cache only when the container changed; a cache saved with the scene is kept.</summary>
    public void CheckIfMeshHasChanged()
    {
        if (meshCached != meshContainerFBX && meshContainerFBX != null) FillCacheArray();
    }

    /// <summary>One step back and forth; true when a turn was reached.</summary>
    public bool PingPongFrame()
    {
        int n = meshCacheCount;
        if (pingPongToggle) currentFrame += currentSpeed * delta;
        else currentFrame -= currentSpeed * delta;
        if (currentFrame <= 0f)
        {
            currentFrame = 0f;
            pingPongToggle = true;
            return true;
        }
        if (currentFrame >= n)
        {
            pingPongToggle = false;
            currentFrame = n - 1;
            return true;
        }
        return false;
    }

    /// <summary>One step forward; true when the end was passed (a run without loop then switches itself off).</summary>
    public bool NextFrame()
    {
        int n = meshCacheCount;
        currentFrame += currentSpeed * delta;
        if (currentFrame > n + 1)
        {
            currentFrame = 0f;
            if (!loop) Enabled = false;
            return true;
        }
        if (currentFrame >= n)
        {
            currentFrame = n - currentFrame;
            if (!loop) Enabled = false;
            return true;
        }
        return false;
    }

    public void RandomizePropertiesAfterLoop()
    {
        if (randomSpeedLoop) RandomizePlaySpeed();
        if (randomRotateLoop) RandomRotate();
    }

    /// <summary>Advances and shows the frame, only while some camera sees the flag.</summary>
    public void Animate()
    {
        if (!rendererComponent!.IsVisible) return;
        if (pingPong)
        {
            if (PingPongFrame()) RandomizePropertiesAfterLoop();
        }
        else if (NextFrame()) RandomizePropertiesAfterLoop();
        ShowFrame();
    }

    /// <summary>The index of the frame shown now.</summary>
    public int ShownFrame => meshCacheCount == 0 ? 0 : Math.Clamp((int)currentFrame, 0, meshCacheCount - 1);

    private float RandomFrame()
    {
        // A position in [0, n): the closed draw can land on n itself.
        float f = Random.Range(0f, meshCacheCount);
        return f >= meshCacheCount ? MathF.Max(0f, meshCacheCount - 0.001f) : f;
    }

    private void ShowFrame()
    {
        // Truncation toward zero; the one position that names no frame (−1) shows the first.
        MeshFilter? frame = meshCacheCount > 0 && meshCache != null ? meshCache[ShownFrame] : null;
        if (frame == null || meshFilter == null)
        {
            if (!_reported)
            {
                Log.Error($"FlagAnimatedMesh on '{Owner.Path}' has no frame to show (a mesh container whose children carry mesh filters, and a mesh filter of its own, are needed).");
            }
            _reported = true;
            return;
        }
        meshFilter.SharedMesh = frame.SharedMesh;
    }

    private void SetLocalAngle(int axis, int degrees)
    {
        Vector3 e = Owner.LocalEulerAngles;
        if (axis == 0) e.X = degrees;
        else if (axis == 1) e.Y = degrees;
        else e.Z = degrees;
        Owner.LocalEulerAngles = e;
    }
}
