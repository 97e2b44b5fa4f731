namespace SopirNusantara.Game.Traffic;

/// <summary>A cyclist on a route: pedals while the mover moves, rests otherwise. It cannot be made to disappear.</summary>
public sealed class BicycleRun : WalkerAnimation
{
    protected override string MoveState => "Take 001";

    protected override string IdleState => "idle1";
}
