using System.Numerics;

namespace SopirNusantara.Engine.Animation;

/// <summary>An object's local transform before any animation moved it.</summary>
public readonly record struct RestPose(Vector3 Position, Quaternion Rotation, Vector3 Scale);
