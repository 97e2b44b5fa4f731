namespace SopirNusantara.Game.Pooling;

/// <summary>The registry cached for the static pool operations, one per engine so that two engines never share it.</summary>
public sealed class RecyclerSlot
{
    internal RecyclerManager? _instance;
}
