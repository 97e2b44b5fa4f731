namespace SopirNusantara.Game.Traffic;

/// <summary>A cow on a route: walks while the mover moves and grazes while it stands; can run or disappear by name.</summary>
public sealed class SapiWalk : WalkerAnimation
{
    protected override string MoveState => "walk";

    protected override string IdleState => "eat";

    /// <summary>Takes the cow out of the world; nothing brings it back.</summary>
    public void Hilang() => Owner.SetActive(false);
}
