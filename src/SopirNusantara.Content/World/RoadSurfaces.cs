using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// The ground's surface from the road network and the coast: asphalt (or a deck's concrete) on the paved width, sand
/// on the beaches, the ground's own elsewhere.
/// </summary>
public sealed class RoadSurfaces(RoadGraph graph, SurfaceMaterial asphalt, SurfaceMaterial concrete, HeightFieldCollider ground, TerrainShape shape, SurfaceMaterial sand) : IGroundSurfaces
{
    /// <summary>A hand's width of hard edge beyond the painted line.</summary>
    public const float HardEdge = 0.3f;

    // Filed when the ground is: every wheel asks every step.
    private readonly PavedGrid _paved = new(graph, HardEdge);

    public SurfaceMaterial? SurfaceAt(float x, float z)
    {
        switch (_paved.At(x, z))
        {
            case PavedKind.Road: return asphalt;
            case PavedKind.Bridge: return concrete;
        }
        if (!ground.TryGetHeight(x, z, out float h)) return null;
        return WorldGround.IsBeach(shape, x, z, h - shape.SeaLevel) ? sand : null;
    }
}
