using System.Numerics;

namespace SopirNusantara.Game.World;

/// <summary>The nearest point of the road network to a place: on which edge, how far along it, and how far away.</summary>
public readonly record struct RoadPoint(RoadEdge Edge, float Along, Vector3 Point, Vector3 Direction, float Distance);
