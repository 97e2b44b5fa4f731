namespace SopirNusantara.Game.Convoy;

/// <summary>What a convoy bus sounds right now.</summary>
public enum ConvoyHorn : byte
{
    Silent,
    Horn,
    Telolet,
}
