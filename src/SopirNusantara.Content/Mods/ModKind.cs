namespace SopirNusantara.Content.Mods;

/// <summary>What a mod adds to the game, as its mod.json names it ("bus", "livery", "horn", "world").</summary>
public enum ModKind
{
    Bus,
    Livery,
    Horn,
    World,
}
