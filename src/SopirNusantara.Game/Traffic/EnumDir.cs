namespace SopirNusantara.Game.Traffic;

/// <summary>Traffic direction rule of a lane path's lanes.</summary>
public enum EnumDir
{
    /// <summary>Two-way, keeping left: even lanes forward, odd lanes backward.</summary>
    JalurKiri = 0,

    /// <summary>Two-way, keeping right: odd lanes forward, even lanes backward.</summary>
    JalurKanan = 1,

    /// <summary>Every lane forward.</summary>
    Maju = 2,

    /// <summary>Every lane backward.</summary>
    Mundur = 3,
}
