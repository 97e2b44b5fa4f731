using System.Numerics;

namespace SopirNusantara.Engine.Rendering;

/// <summary>One tree of a terrain tile: position relative to the tile's origin corner, size and turn.</summary>
public readonly record struct TreeInstance(Vector3 LocalPosition, float Scale = 1f, float YawDegrees = 0f);
