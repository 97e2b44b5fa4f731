namespace SopirNusantara.Game.Convoy;

/// <summary>A ferry's state as the host has it, sent with the shared world.</summary>
[Flags]
public enum FerryFlags : byte
{
    None = 0,

    /// <summary>Its door ramp at the quay has been lowered.</summary>
    DoorOpen = 1,

    /// <summary>It has cast off.</summary>
    Sailing = 2,

    /// <summary>It lies at the far quay, its far ramp lowered.</summary>
    Docked = 4,

    All = DoorOpen | Sailing | Docked,
}
