using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Pooling;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Traffic;

/// <summary>
/// Drives one traffic vehicle from lane point to lane point: a car through its drive model (full throttle, steered
/// front wheels, speed capped), a two-wheeler by setting its body's velocity and heading. It slows down before sharp
/// bends, stops while <see cref="TEMP_STOP"/> is set, and gives the vehicle back to its pool at the end of its lane,
/// far from the bus, when its target swings aside or after lying overturned. Refers to the body, path state, drive
/// model and bus; owns only its drive state.
/// </summary>
public sealed class CarAIController : Component, IOffWhilePooled
{
    private RigidBody rigbody = null!;
    private MovePath movePath = null!;
    private CarDriveModel? carMove;
    private float startSpeed;
    private float curMoveSpeed;
    private float angleBetweenPoint;
    private float upTurnTimer;
    private bool moveBrake;
    private bool isACar;
    public bool tempStop;
    private bool hasTrailer;
    public SceneObject? player;
    private TrafficCentres? _centres;
    private float moveSpeed;
    private float maxAngleToMoveBreak = 8f;

    public float MOVE_SPEED { get => moveSpeed; set => moveSpeed = value; }

    public float START_SPEED { get => startSpeed; set => startSpeed = value; }

    public bool TEMP_STOP { get => tempStop; set => tempStop = value; }

    /// <summary>
    /// A vehicle held at a standstill keeps its brakes on but may still be shoved at up to this speed (m/s), and its
    /// weight still brings it down: capping its whole velocity at the standstill limit makes it a wall the bus
    /// wedges against and leaves one tilted against the bus hanging there. 0 (the first rule) caps it still.
    /// </summary>
    public float ShoveSpeed;

    /// <summary>
    /// Whether this vehicle may change lanes to pass a slower one (its sense decides when); false (the first rule):
    /// it keeps the lane it was put in.
    /// </summary>
    public bool Overtakes;

    // Lane points still to reach after a lane change before the bend rule looks again: the swing across is no bend.
    private int _laneChangePoints;

    /// <summary>True from a lane change until the vehicle runs straight in its new lane.</summary>
    public bool ChangingLane => _laneChangePoints > 0;

    /// <summary>Moves the vehicle onto another lane of its path (see <see cref="MovePath.ChangeLane"/>); false if it cannot.</summary>
    public bool ChangeLane(int lane, float lead)
    {
        if (!movePath.ChangeLane(lane, Owner.Position, lead)) return false;
        _laneChangePoints = 2;
        moveBrake = false;
        return true;
    }

    private bool HeldStill => tempStop && curMoveSpeed == 0f && ShoveSpeed > 0f;

    /// <summary>The speed limit now, m/s (for the debug view).</summary>
    public float CurrentLimit => curMoveSpeed;

    /// <summary>Creation step: takes the body, path state and drive model of its object.</summary>
    protected override void OnCreate()
    {
        rigbody = GetComponent<RigidBody>()!;
        movePath = GetComponent<MovePath>()!;
        carMove = GetComponent<CarDriveModel>();
    }

    /// <summary>Start step, after the spawner has set the cruising speed.</summary>
    protected override void OnStart() => Restart();

    /// <summary>Takes the bus, the cruising speed and the kind of vehicle afresh: the start of a run.</summary>
    public void Restart()
    {
        player = Engine.FindWithTag(Tags.Player);
        _centres = Engine.GetShared<TrafficCentres>();
        startSpeed = moveSpeed;
        isACar = CountWheels(Owner) >= 3;
        hasTrailer = GetComponent<TrailerHitch>() != null;
    }

    /// <summary>Back to the drive state of a new component, for a car handed out again by its pool.</summary>
    public void ResetDrive()
    {
        startSpeed = curMoveSpeed = angleBetweenPoint = upTurnTimer = moveSpeed = 0f;
        moveBrake = tempStop = false;
        maxAngleToMoveBreak = 8f;
        _laneChangePoints = 0;
    }

    private static int CountWheels(SceneObject o)
    {
        int n = 0;
        IReadOnlyList<Component> list = o.Components;
        for (int i = 0; i < list.Count; i++) if (list[i] is RoadWheel && !list[i].IsRemoved) n++;
        for (int i = 0; i < o.ChildCount; i++) n += CountWheels(o.GetChild(i));
        return n;
    }

    /// <summary>Frame step: works the drive model, and recycles a vehicle far from the bus or whose target has swung aside.</summary>
    protected override void OnFrame()
    {
        if (isACar && carMove != null) carMove.Move(curMoveSpeed, 0f, HeldStill ? 1f : 0f, 0f);
        Vector3 pos = Owner.Position;
        if ((_centres is { Others.Count: > 0 } c ? c.Nearest(player!.Position, pos) : Vector3.Distance(pos, player!.Position)) > 200f)
        {
            Owner.Recycle();
            return;
        }
        var t = new Vector3(movePath.finishPos.X, pos.Y, movePath.finishPos.Z);
        angleBetweenPoint = MathF.Abs(AngleTo(t));
        if (angleBetweenPoint > 80f) Owner.Recycle();
    }

    /// <summary>Physics step: follow the lane, drive, and halve the target speed for a sharp bend.</summary>
    protected override void OnPhysicsStep()
    {
        GetPath();
        Drive();
        if (moveBrake) moveSpeed = startSpeed * 0.5f;
    }

    private void GetPath()
    {
        Vector3 pos = Owner.Position;
        Vector3 finish = movePath.finishPos;
        var t = new Vector3(finish.X, pos.Y, finish.Z);
        float d = MathF.Sqrt((pos.X - finish.X) * (pos.X - finish.X) + (pos.Z - finish.Z) * (pos.Z - finish.Z));
        WalkPath lanes = movePath.walkPath!;
        int w = movePath.w;
        if (d < 5f && movePath.targetPoint >= 1 && movePath.targetPoint < movePath.targetPointsTotal)
        {
            t = lanes.getNextPoint(w, movePath.forward ? movePath.targetPoint + 1 : movePath.targetPoint - 1);
            t.Y = pos.Y;
        }
        float dt = Time.Delta;
        if (!isACar)
        {
            Vector3 dir = t - pos;
            if (!GameMath.IsZero(dir))
            {
                Quaternion current = Owner.Rotation;
                Quaternion look = GameMath.LookRotation(dir, Vector3.UnitY);
                Quaternion r = NLerp(current, look, GameMath.Clamp01(4f * dt));
                Owner.Rotation = new Quaternion(current.X, r.Y, current.Z, r.W);
            }
        }
        if (d < 10f && !ChangingLane)
        {
            if (!GameMath.IsZero(movePath.nextFinishPos))
            {
                angleBetweenPoint = MathF.Abs(AngleTo(movePath.nextFinishPos));
                if (angleBetweenPoint > maxAngleToMoveBreak) moveBrake = true;
            }
        }
        else if (d >= 10f)
        {
            moveBrake = false;
        }

        if (d > movePath._walkPointThreshold)
        {
            if (!isACar && dt > 0f)
            {
                Vector3 v = rigbody.Velocity;
                Vector3 to = finish - pos;
                to.Y = v.Y;
                Vector3 n = Vector3.Normalize(to);
                rigbody.Velocity = new Vector3(n.X * curMoveSpeed, v.Y, n.Z * curMoveSpeed);
            }
        }
        else if (movePath.forward)
        {
            if (movePath.targetPoint == movePath.targetPointsTotal)
            {
                Owner.Recycle();
                return;
            }
            if (_laneChangePoints > 0) _laneChangePoints--;
            movePath.targetPoint++;
            movePath.finishPos = lanes.getNextPoint(w, movePath.targetPoint);
            if (movePath.targetPoint != movePath.targetPointsTotal) movePath.nextFinishPos = lanes.getNextPoint(w, movePath.targetPoint + 1);
        }
        else
        {
            if (movePath.targetPoint >= 1)
            {
                if (_laneChangePoints > 0) _laneChangePoints--;
                movePath.targetPoint--;
                movePath.finishPos = lanes.getNextPoint(w, movePath.targetPoint);
                if (movePath.targetPoint >= 1) movePath.nextFinishPos = lanes.getNextPoint(w, movePath.targetPoint - 1);
            }
            if (movePath.targetPoint == 0) Owner.Recycle();
        }
    }

    private void Drive()
    {
        float dt = Time.Delta;
        if (tempStop)
        {
            curMoveSpeed = GameMath.Lerp(curMoveSpeed, 0f, dt * (hasTrailer ? 5f : 2f));
            if (curMoveSpeed < 0.15f) curMoveSpeed = 0f;
        }
        else
        {
            curMoveSpeed = GameMath.Lerp(curMoveSpeed, moveSpeed, dt);
        }
        CarOverturned();
        if (isACar && carMove != null)
        {
            Vector3 to = movePath.finishPos - Owner.Position;
            float steer = GameMath.Clamp(SignedAngle(Owner.Forward, to, Owner.Up), -30f, 30f);
            IReadOnlyList<RoadWheel> wheels = carMove.Wheels;
            for (int i = 0; i < wheels.Count; i++)
            {
                if (wheels[i].LocalPosition.Z > 0f) wheels[i].SteerAngle = steer;
            }
        }
        Vector3 v = rigbody.Velocity;
        if (HeldStill)
        {
            // Only what pushes it moves it, no faster than a shove, and it falls back onto its wheels.
            float flat = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            if (flat > ShoveSpeed) rigbody.Velocity = new Vector3(v.X / flat * ShoveSpeed, v.Y, v.Z / flat * ShoveSpeed);
            return;
        }
        float speed = v.Length();
        if (speed > curMoveSpeed) rigbody.Velocity = speed > 0f ? v / speed * curMoveSpeed : Vector3.Zero;
    }

    public void CarOverturned()
    {
        if (!isACar) return;
        IReadOnlyList<RoadWheel> wheels = carMove!.Wheels;
        int grounded = 0;
        for (int i = 0; i < wheels.Count; i++) if (wheels[i].IsGrounded) grounded++;
        if (grounded < 3)
        {
            upTurnTimer += Time.Delta;
            if (upTurnTimer > 1f) Owner.Recycle();
        }
        else
        {
            upTurnTimer = 0f;
        }
    }

    private float AngleTo(Vector3 point) => SignedAngle(Owner.Forward, point - Owner.Position, Vector3.UnitY);

    /// <summary>Degrees from a to b about n, positive turning right.</summary>
    private static float SignedAngle(Vector3 a, Vector3 b, Vector3 n) =>
        MathF.Atan2(Vector3.Dot(n, Vector3.Cross(a, b)), Vector3.Dot(a, b)) * 57.29578f;

    private static Quaternion NLerp(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Quaternion.Normalize(new Quaternion(
            a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
    }
}
