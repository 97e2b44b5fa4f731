namespace SopirNusantara.Content.Mods;

/// <summary>Which of the bus's shared materials a piece of a mod's model wears.</summary>
public enum ModPartRole
{
    Body,
    Glass,
    Own,
}
