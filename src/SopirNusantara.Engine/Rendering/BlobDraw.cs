using System.Numerics;

namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// One blob under a vehicle as a camera draws it: full darkness over the footprint with corners at
/// Center ± Right ± Forward, fading to nothing over <see cref="Spread"/> metres around it.
/// </summary>
public readonly record struct BlobDraw(Vector3 Center, Vector3 Right, Vector3 Forward, float Spread, float Opacity);
