namespace SopirNusantara.Content.Mods;

/// <summary>How a mod fared at the last scan.</summary>
public enum ModState
{
    /// <summary>Checked, read and in use.</summary>
    Loaded,

    /// <summary>Something in it is wrong; its problems say what. Nothing of it is used.</summary>
    Refused,

    /// <summary>Switched off by the player in the mods panel; not read beyond its mod.json.</summary>
    Off,

    /// <summary>Just switched on; the scan under way says how it fares.</summary>
    Reading,
}
