using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Pooling;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Traffic;

/// <summary>
/// A traffic spawner: a lane path that fills its lanes near the bus with cars from the labelled pools when it first
/// runs, then every few seconds adds cars in a ring around the bus. It refers to the bus and to the pools; the cars
/// belong to their pools.
/// </summary>
public sealed class TrafficPath : WalkPath
{
    /// <summary>Gap kept to a standing vehicle along the lane, and how far across the lane a vehicle counts, metres.</summary>
    public const float ClearGap = 1.5f, ClearAcross = 2f;

    // Half the length of a vehicle that carries no forward probe (the bus), and of a car not yet picked.
    private const float OtherHalfLength = 6.5f, SmallestHalfLength = 1f;

    public float moveSpeed = 12f;

    public string[] PoolLabels =
        ["Car1", "Car2", "Car3", "Car4", "Car5", "Car6", "Car7", "Car8", "Car9", "Car10", "Car11", "Car12", "Car13", "Car14", "Car15", "Car16"];

    /// <summary>
    /// Seconds of the lane's cruising speed kept clear, beyond <see cref="ClearGap"/>, ahead of and behind a car as it
    /// is put down: cars start spaced for the speed they will drive at, not bumper to bumper at every lane point.
    /// 0: only the clear gap, as the lane points come.
    /// </summary>
    public float SpawnHeadway;

    /// <summary>No car is put down nearer the bus than this, metres, in any lane: room to pull out. 0: none.</summary>
    public float PlayerClearance;

    /// <summary>Handed to each car's driver: see <see cref="CarAIController.ShoveSpeed"/>.</summary>
    public float ShoveSpeed;

    /// <summary>
    /// Labels of vehicles that are put down only in the kerb lanes when the path has four lanes or more (the slow
    /// trucks); an inner lane draws from the other labels. Empty: every label in every lane.
    /// </summary>
    public string[] KerbLaneLabels = [];

    /// <summary>
    /// Whether the cars (not the <see cref="KerbLaneLabels"/> vehicles) of a four-lane path pull out to pass a slower
    /// vehicle and come back after: see <see cref="CarAIController.Overtakes"/>. False: every vehicle keeps its lane.
    /// </summary>
    public bool Overtaking;

    private SceneObject? player;
    private string[]? _innerLabels;
    private float spawnPeriod = 4f;

    /// <summary>Start step: the spawning sequence, once.</summary>
    protected override void OnStart() => StartSequence(Spawning());

    private IEnumerator<Wait> Spawning()
    {
        player = Engine.FindWithTag(Tags.Player);
        if (player == null)
        {
            Log.Error($"TrafficPath on '{Owner.Path}': no object tagged \"{Tags.Player}\"; it spawns no traffic.");
            yield break;
        }
        if (!SpawnAwal()) yield break;
        while (true)
        {
            if (!SpawnPeople()) yield break;
            yield return Wait.Seconds(Time.FrameDelta + spawnPeriod);
        }
    }

    /// <summary>Fills the lane entries within 150 units of the bus. False when the spawner has to give up.</summary>
    public bool SpawnAwal() => SpawnPass(0f, 150f, false);

    /// <summary>Adds cars at the lane entries between 160 and 200 units from the bus. False when the spawner has to give up.</summary>
    public bool SpawnPeople() => SpawnPass(160f, 200f, true);

    /// <summary>Sets one car's cruising speed: the spawner's speed give or take 15 %, at most 15.</summary>
    public void CarInitialize(CarAIController carAI)
    {
        float r = Random.Range(-0.15f * moveSpeed, 0.15f * moveSpeed);
        carAI.MOVE_SPEED = GameMath.Clamp(moveSpeed + r, 0f, 15f);
    }

    private bool SpawnPass(float near, float far, bool ring)
    {
        if (points == null) DrawCurved(true);
        int c = pointLength[0] - 2;
        if (points == null || c < 2) return true;
        if (player == null || player.IsRemoved)
        {
            Log.Error($"TrafficPath on '{Owner.Path}': no object tagged \"{Tags.Player}\"; it spawns no traffic.");
            return false;
        }
        if (PoolLabels.Length == 0)
        {
            Log.Error($"TrafficPath on '{Owner.Path}': no pool labels; it spawns no traffic.");
            return false;
        }
        PhysicsSystem? physics = Engine.FindSystem<PhysicsSystem>();
        TrafficCentres centres = Engine.GetShared<TrafficCentres>();
        for (int i = 0; i < numberOfWays; i++)
        {
            bool fwd = LaneForward(direction, i);
            Vector3 bus = player.Position;
            for (int j = 1; j < c; j++)
            {
                Vector3 q = points[i, j];
                // In a convoy every bus has traffic around it, and every bus room to pull out.
                float d = centres.Others.Count == 0 ? Vector3.Distance(bus, q) : centres.Nearest(bus, q);
                if (ring ? !(d > near && d < far) : !(d < far)) continue;
                if (d < PlayerClearance) continue;
                Vector3 ahead = fwd ? points[i, j + 1] : points[i, j - 1];
                float gap = ClearGap + SpawnHeadway * moveSpeed;
                // A car put where another vehicle stands would start inside it, and one put close to it would
                // start a queue.
                if (Occupied(physics, q, ahead - q, SmallestHalfLength, null, gap)) continue;
                string[] labels = IsKerbLane(i) ? PoolLabels : InnerLabels();
                string label = labels[Random.Range(0, labels.Length)];
                SceneObject? car = RecyclerManager.Spawn(Engine, label, q, Quaternion.Identity);
                if (car == null) continue;
                // A long vehicle may not fit where a short one would: it goes straight back.
                float half = car.GetComponent<TrafficCarSense>()?.HalfLength ?? SmallestHalfLength;
                if (half > SmallestHalfLength && Occupied(physics, q, ahead - q, half, car, gap))
                {
                    car.Recycle();
                    continue;
                }
                // A car from the pool keeps the path state and driver of its last run, switched off: both start
                // afresh here.
                MovePath path = car.GetComponent<MovePath>() ?? car.AddComponent<MovePath>();
                path.ResetState();
                path.walkPath = this;
                path.InitStartPosition(i, j, fwd);
                CarAIController? reused = car.GetComponent<CarAIController>();
                CarAIController ai = reused ?? car.AddComponent<CarAIController>();
                if (reused != null) ai.ResetDrive();
                CarInitialize(ai);
                ai.ShoveSpeed = ShoveSpeed;
                ai.Overtakes = Overtaking && Array.IndexOf(KerbLaneLabels, label) < 0;
                if (reused != null) ai.Restart();
                path.Enabled = true;
                ai.Enabled = true;
                car.LookAt(ahead);
            }
        }
        return true;
    }

    // The two outer lanes are the kerb lanes (lanes alternate right and left of lane 0 outwards); a path of fewer
    // than four lanes is all kerb.
    private bool IsKerbLane(int lane) => numberOfWays < 4 || KerbLaneLabels.Length == 0 || lane >= numberOfWays - 2;

    private string[] InnerLabels()
    {
        if (_innerLabels != null) return _innerLabels;
        var list = new List<string>(PoolLabels.Length);
        foreach (string l in PoolLabels) if (Array.IndexOf(KerbLaneLabels, l) < 0) list.Add(l);
        // With every label kept to the kerb, the inner lanes take them all rather than none.
        _innerLabels = list.Count > 0 ? [.. list] : PoolLabels;
        return _innerLabels;
    }

    private static bool Occupied(PhysicsSystem? physics, Vector3 at, Vector3 along, float halfLength, SceneObject? self, float gap)
    {
        if (physics == null) return false;
        along.Y = 0f;
        float len = along.Length();
        if (len < 1e-4f) return false;
        along /= len;
        var across = new Vector3(along.Z, 0f, -along.X);
        IReadOnlyList<RigidBody> bodies = physics.Bodies;
        for (int b = 0; b < bodies.Count; b++)
        {
            SceneObject o = bodies[b].Owner;
            if (o == self) continue;
            Vector3 d = o.Position - at;
            if (MathF.Abs(d.Y) > 4f || MathF.Abs(Vector3.Dot(d, across)) >= ClearAcross) continue;
            float other = o.GetComponent<TrafficCarSense>()?.HalfLength ?? OtherHalfLength;
            if (MathF.Abs(Vector3.Dot(d, along)) < halfLength + other + gap) return true;
        }
        return false;
    }
}
