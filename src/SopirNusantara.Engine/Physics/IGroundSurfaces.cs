namespace SopirNusantara.Engine.Physics;

/// <summary>Which surface a point of a large ground has (road or verge), for ground that is one collider.</summary>
public interface IGroundSurfaces
{
    /// <summary>The material at world (x, z); null: the collider's own material.</summary>
    SurfaceMaterial? SurfaceAt(float x, float z);
}
