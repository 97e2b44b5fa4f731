using SopirNusantara.Engine;

namespace SopirNusantara.Content.Mods;

/// <summary>
/// One drawn piece of a mod's model, already in the bus's own space (+X right, +Y up, +Z forward, metres). A piece
/// whose glTF material is named "badan" or "body" wears the bus's body material (so liveries and the player's
/// picture go on it); "kaca" or "glass" wears the glass material; any other keeps its own.
/// </summary>
public sealed record ModModelPart(string Name, Mesh Mesh, ModPartRole Role, Material Material);
