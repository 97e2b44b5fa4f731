namespace SopirNusantara.Engine.Physics;

/// <summary>Layer indices and masks the physics and cameras agree on. A mask has bit n set for layer n.</summary>
public static class PhysicsLayers
{
    public const int Default = 0;

    /// <summary>Objects on this layer are left out of ray and shape casts that use <see cref="DefaultCastMask"/>.</summary>
    public const int IgnoreCasts = 2;

    public const int Everything = ~0;

    /// <summary>Every layer except <see cref="IgnoreCasts"/>.</summary>
    public const int DefaultCastMask = ~(1 << IgnoreCasts);

    public static int MaskOf(int layer) => 1 << (layer & 31);

    public static bool Contains(int mask, int layer) => (mask & (1 << (layer & 31))) != 0;
}
