namespace SopirNusantara.Game.Traffic;

/// <summary>A person on a route: walks while the mover moves, stands idle otherwise, can run or disappear by name.</summary>
public sealed class CharacterWalk : WalkerAnimation
{
    protected override string MoveState => "walk";

    protected override string IdleState => "idle1";

    /// <summary>Takes the person out of the world; nothing brings it back.</summary>
    public void Hilang() => Owner.SetActive(false);
}
