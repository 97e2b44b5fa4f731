using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.Cameras;

/// <summary>One symbol on a map: where in the world it stands, and the UI element that shows it.</summary>
public readonly record struct MapSymbol(MapSymbolKind Kind, Vector3 Position, UiRect Element);
