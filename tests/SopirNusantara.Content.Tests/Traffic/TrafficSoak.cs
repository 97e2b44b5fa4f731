using SopirNusantara.Content.TestWorld;
using SopirNusantara.Engine;
using SopirNusantara.Game.Pooling;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Content.Tests.Traffic;

/// <summary>
/// The GamePlay scene headless at a traffic density with the bus on its autopilot round the loop, one physics step a
/// frame; samples the live cars, how long each has stood, and the pools as it runs.
/// </summary>
public sealed class TrafficSoak
{
    public TrafficSoak(string traffic)
    {
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Setir, SettingValues.SetirTombol);
        settings.SetText(SettingKeys.Traffic, traffic);
        Log = new MemoryLogSink();
        Engine = new GameEngine(settings, new GameLog(Log));
        GameContent.Register(Engine, testLoop: true);
        Engine.Scenes.Load(SceneNames.GamePlay);
        Host = new HeadlessHost(Engine, Engine.Time.PhysicsStep);
        Host.RunFrames(2);
        Bus = Engine.FindWithTag(Tags.Player)!;
        Pilot = Bus.AddComponent<LoopAutopilot>();
    }

    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; }
    public SceneObject Bus { get; }
    public LoopAutopilot Pilot { get; }

    public IReadOnlyList<TrafficCarSense> Live => Engine.GetShared<TrafficRegistry>().Cars;

    public RecyclerManager? Registry => RecyclerManager.Instance(Engine);

    /// <summary>Longest a car has stood still without a break so far, seconds, and which.</summary>
    public float LongestStand { get; private set; }

    private readonly Dictionary<TrafficCarSense, float> _standing = [];

    /// <summary>Runs the seconds, calling sample every sampleEvery seconds with the time.</summary>
    public void Run(float seconds, float sampleEvery, Action<float> sample)
    {
        int frames = (int)(seconds / Host.FrameSeconds), every = Math.Max(1, (int)(sampleEvery / Host.FrameSeconds));
        int check = Math.Max(1, (int)(0.5f / Host.FrameSeconds));
        for (int f = 1; f <= frames; f++)
        {
            Engine.RunFrame(Host.FrameSeconds);
            if (f % check == 0) TrackStanding(check * Host.FrameSeconds);
            if (f % every == 0) sample(f * Host.FrameSeconds);
        }
    }

    private void TrackStanding(float dt)
    {
        var seen = new HashSet<TrafficCarSense>();
        foreach (TrafficCarSense c in Live)
        {
            seen.Add(c);
            float v = c.Owner.GetComponent<RigidBody>()?.Velocity.Length() ?? 0f;
            float t = v < 0.3f ? _standing.GetValueOrDefault(c) + dt : 0f;
            _standing[c] = t;
            LongestStand = MathF.Max(LongestStand, t);
        }
        foreach (TrafficCarSense c in _standing.Keys.ToArray()) if (!seen.Contains(c)) _standing.Remove(c);
    }
}
