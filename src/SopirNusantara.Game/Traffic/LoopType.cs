namespace SopirNusantara.Game.Traffic;

/// <summary>What a waypoint mover does at the end of its route.</summary>
public enum LoopType
{
    Once = 0,
    Cycled = 1,
    PingPong = 2,
    SeveralTimes = 3,
}
