using SopirNusantara.Engine;

namespace SopirNusantara.Game.Traffic;

/// <summary>
/// Picks the animation that matches what the waypoint mover on the same object is doing: the moving state while
/// it moves, the standing state otherwise, asked for every frame (the animator lets a playing state play on).
/// Refers to the mover and the animator; owns neither.
/// </summary>
public abstract class WalkerAnimation : Component
{
    private WaypointMover? waypointMover;
    private Animator? anim;
    private bool _reported;

    /// <summary>State played while the mover moves.</summary>
    protected abstract string MoveState { get; }

    /// <summary>State played while the mover stands.</summary>
    protected abstract string IdleState { get; }

    public WaypointMover? Mover => waypointMover;

    /// <summary>Start step: takes the animator and, unless one was set, the mover of this object.</summary>
    protected override void OnStart()
    {
        anim = GetComponent<Animator>();
        waypointMover ??= GetComponent<WaypointMover>();
    }

    /// <summary>Frame step: asks for exactly one state, by what the mover did this frame.</summary>
    protected override void OnFrame()
    {
        if (anim == null || waypointMover == null)
        {
            // A scene fault; one line for it, not one a frame.
            if (!_reported) Log.Error($"{GetType().Name} on '{Owner.Path}' needs an animator and a waypoint mover on its object; it shows no animation.");
            _reported = true;
            return;
        }
        if (waypointMover.isMoving()) Move();
        else Idle();
    }

    public void Move() => anim!.Play(MoveState);

    public void Idle() => anim!.Play(IdleState);

    public void Run() => anim!.Play("run");

    /// <summary>Sets the mover that carries this object (the scene may point at one elsewhere).</summary>
    public void UseMover(WaypointMover mover) => waypointMover = mover;
}
