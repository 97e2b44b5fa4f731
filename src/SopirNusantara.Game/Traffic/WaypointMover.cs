using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Game.Traffic;

/// <summary>
/// Walks its object from waypoint to waypoint of a route, waits, rolls, changes speed, stops before obstacles and
/// calls the operations its waypoints name on its own object. Refers to its route and owns nothing; in passenger
/// mode it takes the player's bus's boarding path instead of its own.
/// </summary>
public sealed class WaypointMover : Component
{
    /// <summary>Radius of the capsule swept ahead by the obstacle test.</summary>
    public const float ObstacleCapsuleRadius = 0.5f;

    // The swept capsule stands clear of the walker's feet and reaches up to about head height, so the ground it
    // walks on is not taken for an obstacle.
    private const float ObstacleFootClearance = 0.3f;
    private const float ObstacleCapsuleHeight = 1.8f;

    // Surfaces this flat ahead (ground, a kerb top) are walked over, not stopped for.
    private const float WalkableNormalY = 0.7f;

    public WaypointsHolder? waypointsHolder;
    public FollowType followingType = FollowType.Simple;
    public LoopType loopingType = LoopType.Once;
    public bool MoveOnWayImmediately;
    public bool StartFromNearestWaypoint;
    public UsedAxis ignorePositionAtAxis;
    public float damping = 3f;
    public float movementSpeed = 5f;
    public float waypointActivationDistance = 1f;
    public int numberOfLoops;
    public float preventCollisionDistance;
    public bool smoothCollisionPreventing;
    public bool dynamicWaypointsUpdate;

    private int currentWaypoint;
    private int direction = 1;
    private Vector3 velocity;
    private Vector3 targetPosition;
    private float delayTillTime;
    private int loopNumber = 1;
    private bool inMove;
    private bool suspended;
    private int previousWaypoint;
    private float initialMovementSpeed;
    private bool callExitFunction;
    private bool onWaypoint;

    /// <summary>Passenger mode: take the boarding path of the player's bus when starting.</summary>
    public bool penumpang;

    private RigidBody? _ownBody;
    private bool _missReported;

    /// <summary>Index of the target waypoint; −1 once the route is finished.</summary>
    public int CurrentWaypoint => currentWaypoint;

    public int PreviousWaypoint => previousWaypoint;

    public int Direction => direction;

    public Vector3 TargetPosition => targetPosition;

    /// <summary>The base speed the obstacle test restores.</summary>
    public float InitialMovementSpeed => initialMovementSpeed;

    public bool isMoving() => inMove;

    public bool IsOnWaypoint() => onWaypoint;

    public void Suspend(bool state) => suspended = state;

    public void Pause() => suspended = true;

    public void Unpause() => suspended = false;

    /// <summary>Sets the base speed; it takes effect through the obstacle test.</summary>
    public void ChangeWaypointMoverSpeed(float newSpeed) => initialMovementSpeed = newSpeed;

    public void ReverseDirection()
    {
        if (!HasRoute()) return;
        previousWaypoint = currentWaypoint;
        direction = -direction;
        StepIndexAndAim(direction);
    }

    public void SetDirection(int d)
    {
        if (!HasRoute()) return;
        previousWaypoint = currentWaypoint;
        StepIndexAndAim(d);
    }

    public void ReturnToPreviousWaypoint()
    {
        if (!HasRoute()) return;
        currentWaypoint = previousWaypoint;
        if (WaypointAt(currentWaypoint) is { } w)
        {
            Owner.Position = w.Position;
            targetPosition = w.Position;
        }
    }

    /// <summary>p with every coordinate of an ignored axis replaced by the object's own.</summary>
    public Vector3 IgnorePositionByAxis(Vector3 p)
    {
        Vector3 own = Owner.Position;
        if (ignorePositionAtAxis.x) p.X = own.X;
        if (ignorePositionAtAxis.y) p.Y = own.Y;
        if (ignorePositionAtAxis.z) p.Z = own.Z;
        return p;
    }

    /// <summary>Start step: picks the route (the bus's in passenger mode), the first target and the base speed.</summary>
    protected override void OnStart()
    {
        if (penumpang)
        {
            // A missing bus or sensor is a scene error: the mover then never moves.
            waypointsHolder = Engine.FindWithTag(Tags.Player)!.GetComponent<FeaturedManager>()!.waypoint;
        }
        if (waypointsHolder == null)
        {
            Log.Warning("No WaypointsHolder attached to " + Owner.Name);
            return;
        }
        _ownBody = GetComponent<RigidBody>();
        if (_ownBody != null) _ownBody.FreezeRotation = true;
        initialMovementSpeed = movementSpeed;

        List<Waypoint> route = waypointsHolder.waypoints;
        if (route.Count == 0)
        {
            // An empty route is a route already run: say so once and stand still.
            Log.Warning("No waypoints in the route of " + Owner.Name);
            currentWaypoint = -1;
            return;
        }
        currentWaypoint = 0;
        if (StartFromNearestWaypoint)
        {
            Vector3 p = Owner.Position;
            float best = float.MaxValue;
            for (int i = 0; i < route.Count; i++)
            {
                if (!IsLive(route[i])) continue;
                float d = Vector3.DistanceSquared(p, IgnorePositionByAxis(route[i].Position));
                if (d < best)
                {
                    best = d;
                    currentWaypoint = i;
                }
            }
        }
        if (WaypointAt(currentWaypoint) is not { } first)
        {
            Log.Warning("Waypoint is missed in " + Owner.Name);
            currentWaypoint = -1;
            return;
        }
        if (MoveOnWayImmediately) Owner.Position = first.Position;
        targetPosition = IgnorePositionByAxis(first.Position);
    }

    /// <summary>Frame step: obstacle test, waits, arrival with its calls and looping, the move itself and the roll.</summary>
    protected override void OnFrame()
    {
        if (waypointsHolder == null || currentWaypoint < 0)
        {
            inMove = false;
            return;
        }
        float dt = Time.Delta;
        Vector3 p = Owner.Position;

        if (preventCollisionDistance > 0f)
        {
            if (ObstacleAhead(p, out float distance))
            {
                if (!smoothCollisionPreventing)
                {
                    inMove = false;
                    return;
                }
                movementSpeed = initialMovementSpeed * distance / preventCollisionDistance;
                if (movementSpeed < initialMovementSpeed / preventCollisionDistance)
                {
                    inMove = false;
                    return;
                }
            }
            else movementSpeed = initialMovementSpeed;
        }

        if (suspended || delayTillTime >= Time.Elapsed)
        {
            inMove = false;
            return;
        }
        inMove = true;

        List<Waypoint> route = waypointsHolder.waypoints;
        if (dynamicWaypointsUpdate && WaypointAt(currentWaypoint) is { } moving && !GameMath.ApproximatelyEqual(targetPosition, moving.Position))
        {
            targetPosition = IgnorePositionByAxis(moving.Position);
        }

        if (Vector3.Distance(p, targetPosition) < waypointActivationDistance)
        {
            Waypoint? w = WaypointAt(currentWaypoint);
            if (w != null)
            {
                if (w.delay > 0f) delayTillTime = Time.Elapsed + w.delay;
                if (w.callFunction.Length > 0) Owner.Call(w.callFunction);
                if (w.newMoverSpeed > 0f) initialMovementSpeed = w.newMoverSpeed;
            }
            onWaypoint = true;
            previousWaypoint = currentWaypoint;
            currentWaypoint += direction;
            if (currentWaypoint < 0 || currentWaypoint >= route.Count)
            {
                switch (loopingType)
                {
                    case LoopType.Once:
                        currentWaypoint = -1;
                        return;
                    case LoopType.Cycled:
                        currentWaypoint = currentWaypoint < 0 ? route.Count - 1 : 0;
                        break;
                    case LoopType.PingPong:
                        direction = -direction;
                        currentWaypoint = previousWaypoint;
                        break;
                    case LoopType.SeveralTimes:
                        if (loopNumber >= numberOfLoops)
                        {
                            currentWaypoint = -1;
                            return;
                        }
                        loopNumber++;
                        currentWaypoint = 0;
                        break;
                }
            }
            if (WaypointAt(currentWaypoint) is { } next)
            {
                targetPosition = IgnorePositionByAxis(next.Position);
                _missReported = false;
            }
            else
            {
                currentWaypoint -= direction;
                // The mover now stands at the waypoint it reached and meets the gap again every frame: say it once.
                if (!_missReported) Log.Warning("Waypoint is missed in " + Owner.Name);
                _missReported = true;
            }
            callExitFunction = true;
        }
        else
        {
            onWaypoint = false;
            if (callExitFunction && WaypointAt(previousWaypoint) is { callExitFunction.Length: > 0 } left &&
                Vector3.Distance(p, left.Position) < waypointActivationDistance)
            {
                callExitFunction = false;
                Owner.Call(left.callExitFunction);
            }
        }

        Move(targetPosition, dt);
        Roll();
    }

    private void Move(Vector3 t, float dt)
    {
        float step = movementSpeed * dt;
        SceneObject o = Owner;
        switch (followingType)
        {
            case FollowType.Simple:
                o.Position = GameMath.MoveTowards(o.Position, t, step);
                break;
            case FollowType.Facing:
                o.LookAt(t);
                o.Translate(new Vector3(0f, 0f, step));
                break;
            case FollowType.SmoothFacing:
            {
                Vector3 to = t - o.Position;
                if (!GameMath.IsZero(to))
                {
                    Quaternion look = GameMath.LookRotation(to, Vector3.UnitY);
                    o.Rotation = Quaternion.Slerp(o.Rotation, look, GameMath.Clamp01(dt * damping));
                }
                o.Translate(new Vector3(0f, 0f, step));
                break;
            }
            case FollowType.SmoothDamping:
            {
                Vector3 p = o.Position;
                float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
                // No speed limit: the spring alone sets the pace, with the speed field as its smoothing time.
                p.X = GameMath.SmoothDamp(p.X, t.X, ref vx, movementSpeed, dt);
                p.Y = GameMath.SmoothDamp(p.Y, t.Y, ref vy, movementSpeed, dt);
                p.Z = GameMath.SmoothDamp(p.Z, t.Z, ref vz, movementSpeed, dt);
                velocity = new Vector3(vx, vy, vz);
                o.Position = p;
                break;
            }
            case FollowType.Simple2D:
            {
                Vector3 local = o.InverseTransformPoint(new Vector3(t.X, t.Y, 0f));
                float angle = MathF.Atan2(local.Y, local.X) * GameMath.Rad2Deg;
                o.Rotate(new Vector3(0f, 0f, GameMath.LerpAngle(0f, angle, dt * damping)));
                o.Translate(new Vector3(step, 0f, 0f));
                break;
            }
            case FollowType.Facing2D:
            {
                float a = GameMath.Angle(t - o.Position, o.Right);
                if (a > 3f)
                {
                    Vector3 e = o.EulerAngles;
                    o.EulerAngles = new Vector3(e.X, e.Y, e.Z + a);
                }
                o.Translate(new Vector3(step, 0f, 0f));
                break;
            }
            case FollowType.SmoothFacing2D:
            {
                float a = GameMath.Angle(t - o.Position, o.Right);
                if (a > 3f)
                {
                    Vector3 e = o.EulerAngles;
                    o.EulerAngles = new Vector3(e.X, e.Y, GameMath.Lerp(e.Z, e.Z - a, damping * dt));
                }
                o.Translate(new Vector3(step, 0f, 0f));
                break;
            }
            case FollowType.Teleport:
                o.Position = t;
                break;
            case FollowType.InvertedFacing:
                o.LookAt(t);
                o.Rotate(new Vector3(0f, 180f, 0f));
                o.Translate(new Vector3(0f, 0f, -step));
                break;
        }
    }

    /// <summary>Eases the local roll from the last waypoint's angle to the next one's over the way between them.</summary>
    private void Roll()
    {
        // The flat follow types turn about z themselves; a roll there would undo every turn.
        if (followingType is FollowType.Simple2D or FollowType.Facing2D or FollowType.SmoothFacing2D) return;
        if (WaypointAt(previousWaypoint) is not { } from || WaypointAt(currentWaypoint) is not { } to) return;
        Vector3 c = to.Position;
        float span = Vector3.Distance(from.Position, c);
        // At a turn (PingPong's end) both are the same waypoint: it is reached, so its own angle holds.
        float t = span > 1e-5f ? 1f - Vector3.Distance(Owner.Position, targetPosition) / span : 1f;
        float roll = GameMath.Lerp(from.angle, to.angle, t);
        Vector3 e = Owner.LocalEulerAngles;
        if (roll == e.Z || (roll == 0f && e.Z == 0f)) return;
        Owner.LocalEulerAngles = new Vector3(e.X, e.Y, roll);
    }

    private bool ObstacleAhead(Vector3 p, out float distance)
    {
        distance = 0f;
        PhysicsSystem? physics = Owner.Engine?.FindSystem<PhysicsSystem>();
        if (physics == null) return false;
        Vector3 up = Owner.Up;
        Vector3 low = p + up * (ObstacleCapsuleRadius + ObstacleFootClearance);
        Vector3 high = p + up * MathF.Max(ObstacleCapsuleRadius + ObstacleFootClearance, ObstacleCapsuleHeight - ObstacleCapsuleRadius);
        if (!physics.CapsuleCast(low, high, ObstacleCapsuleRadius, Owner.Forward, preventCollisionDistance, out PhysicsHit hit, ignore: _ownBody))
        {
            return false;
        }
        if (hit.Normal.Y > WalkableNormalY) return false;
        Vector3 forward = Owner.Forward;
        if (hit.Distance <= 0f)
        {
            // Already touching: the cast names no point of its own, a ray along the way finds the near face.
            distance = physics.Raycast(low, forward, preventCollisionDistance, out PhysicsHit face, ignore: _ownBody) ? face.Distance : 0f;
            return true;
        }
        // How far ahead, not how far up: the capsule is lifted off the feet.
        distance = MathF.Max(0f, Vector3.Dot(hit.Point - p, forward));
        return true;
    }

    private void StepIndexAndAim(int d)
    {
        int count = waypointsHolder!.waypoints.Count;
        currentWaypoint += d >= 1 ? 1 : -1;
        if (currentWaypoint < 0) currentWaypoint = count - 1;
        else if (currentWaypoint >= count) currentWaypoint = 0;
        if (WaypointAt(currentWaypoint) is { } w) targetPosition = w.Position;
    }

    private bool HasRoute() => waypointsHolder is { waypoints.Count: > 0 };

    private Waypoint? WaypointAt(int index)
    {
        List<Waypoint>? route = waypointsHolder?.waypoints;
        if (route == null || index < 0 || index >= route.Count) return null;
        Waypoint w = route[index];
        return IsLive(w) ? w : null;
    }

    private static bool IsLive(Waypoint? w) => w != null && !w.IsRemoved && !w.Owner.IsRemoved;
}
