namespace SopirNusantara.Game.Career;

/// <summary>How opening the career save went.</summary>
public enum CareerLoadStatus
{
    /// <summary>No save yet: a new career.</summary>
    New,
    /// <summary>The save was read.</summary>
    Loaded,
    /// <summary>The save was damaged and put aside; the last good copy was read instead (or a new career, if none).</summary>
    Recovered,
    /// <summary>The save was written by a newer version: left as it is, and nothing will be written over it.</summary>
    Refused,
}
