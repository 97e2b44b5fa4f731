using System.Diagnostics;
using System.Globalization;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Bench;

/// <summary>
/// The physics step of the whole world with its own traffic, beside bare Jitter2 stepping as many vehicles (the
/// physics bench's floor): the world loaded at each density the way <see cref="WorldTrafficBench"/> does, the bus
/// driving, and only the physics system's part of each frame timed (a clock system on each side of it). The world
/// and the floor run in turns, rounds of a few hundred steps each, so a change in the machine's load falls on both.
/// Each density is measured twice: as the game runs it (far cars on the cheaper wheels) and with every car on the
/// full wheel model. A run whose world broke reports no figure.
/// </summary>
public static class PhysicsWorldBench
{
    private const int Rounds = 6;
    private const int FloorWarmup = 600;

    private static readonly string[] Densities = [SettingValues.Low, SettingValues.Medium, SettingValues.High];

    public static string Run(BenchOptions options)
    {
        var lines = new List<string>();
        int perRound = Math.Clamp(options.Frames / Rounds, 50, (RoadBenchLayout.MaxSteps - FloorWarmup) / Rounds);
        foreach (string density in Densities)
        {
            foreach (bool full in new[] { false, true })
            {
                GameEngine engine = WorldTrafficBench.Load(density);
                var physics = engine.GetSystem<PhysicsSystem>();
                if (full) physics.WheelDetailRadius = float.MaxValue;
                var clock = new StepClock();
                engine.AddSystem(clock.Before);
                engine.AddSystem(clock.After);
                float dt = engine.Time.PhysicsStep;
                // The pools fill, the traffic gets going and the code is optimised before the clock starts.
                for (int f = 0; f < 900; f++) engine.RunFrame(dt);
                int cars = engine.GetShared<TrafficRegistry>().Cars.Count;
                var floor = new PhysicsFloor(cars);
                for (int f = 0; f < FloorWarmup; f++) floor.Step();

                var ours = new List<double>();
                var bare = new List<double>();
                for (int round = 0; round < Rounds; round++)
                {
                    clock.Reset();
                    for (int f = 0; f < perRound; f++) engine.RunFrame(dt);
                    ours.Add(clock.MeanMs);
                    long t0 = Stopwatch.GetTimestamp();
                    for (int f = 0; f < perRound; f++) floor.Step();
                    bare.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds / perRound);
                }
                string name = $"world physics: {density}{(full ? ", all full wheels" : "")}";
                string? fault = floor.Check();
                if (fault != null || clock.Steps == 0)
                {
                    BenchRunner.Failed = true;
                    lines.Add($"{name}: NO FIGURE, {fault ?? "no physics step was timed"}");
                    continue;
                }
                double o = Median(ours), b = Median(bare);
                lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{name,-44} live cars {cars,4}  ours {o,7:F3} ms  floor {b,7:F3} ms  ratio {o / b,5:F2}  (medians of {Rounds} rounds of {perRound} steps; rounds {string.Join(" ", ours.Select((x, i) => (x / bare[i]).ToString("F2", CultureInfo.InvariantCulture)))})"));
                engine.Scenes.Load(SceneNames.GameMenu);
                GC.Collect();
            }
        }
        return string.Join(Environment.NewLine, lines);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
    }

    /// <summary>Two systems on either side of the physics system's step; the time between them is the physics'.</summary>
    private sealed class StepClock
    {
        private long _start, _ticks;

        public StepClock()
        {
            Before = new Edge(SystemOrder.Physics - 1, () => _start = Stopwatch.GetTimestamp());
            After = new Edge(SystemOrder.Physics + 1, () =>
            {
                _ticks += Stopwatch.GetTimestamp() - _start;
                Steps++;
            });
        }

        public EngineSystem Before { get; }

        public EngineSystem After { get; }

        public int Steps { get; private set; }

        public double MeanMs => Steps == 0 ? 0 : _ticks * 1000.0 / Stopwatch.Frequency / Steps;

        public void Reset()
        {
            _ticks = 0;
            Steps = 0;
        }

        private sealed class Edge(int order, Action mark) : EngineSystem
        {
            public override int Order => order;

            public override void OnPhysicsStep(float dt) => mark();
        }
    }
}
