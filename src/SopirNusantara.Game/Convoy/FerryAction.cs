namespace SopirNusantara.Game.Convoy;

/// <summary>What a player asks of a ferry; the host, which owns every ferry, decides whether it happens.</summary>
public enum FerryAction : byte
{
    /// <summary>Lower the door ramp at the quay.</summary>
    OpenDoor = 1,

    /// <summary>Cast off with the buses aboard.</summary>
    Go = 2,
}
