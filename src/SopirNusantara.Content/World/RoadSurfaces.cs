using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>The ground's surface from the road network: asphalt (or a deck's concrete) on the paved width, the ground's own elsewhere.</summary>
public sealed class RoadSurfaces(RoadGraph graph, SurfaceMaterial asphalt, SurfaceMaterial concrete) : IGroundSurfaces
{
    /// <summary>A hand's width of hard edge beyond the painted line.</summary>
    public const float HardEdge = 0.3f;

    public SurfaceMaterial? SurfaceAt(float x, float z)
    {
        if (!graph.TryFindPaved(x, z, HardEdge, out RoadEdge? e)) return null;
        return e!.Kind == RoadKind.Bridge ? concrete : asphalt;
    }
}
