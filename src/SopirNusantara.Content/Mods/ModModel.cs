using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Mods;

/// <summary>A mod bus's model as read: its pieces, the positions of its named nodes, and its body and glass pictures.</summary>
public sealed class ModModel
{
    public required IReadOnlyList<ModModelPart> Parts { get; init; }

    /// <summary>Every named node's position in the bus's space, so the descriptor can place a lamp or the eye by a node's name.</summary>
    public required IReadOnlyDictionary<string, Vector3> Points { get; init; }

    public Texture? BodyPicture { get; init; }
    public Texture? GlassPicture { get; init; }

    public int TriangleCount { get; init; }
}
