using System.Numerics;

namespace SopirNusantara.Engine;

/// <summary>One blob under a vehicle as a camera draws it: a quad with corners at Center ± Right ± Forward.</summary>
public readonly record struct BlobDraw(Vector3 Center, Vector3 Right, Vector3 Forward, float Opacity);
