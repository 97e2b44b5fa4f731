namespace SopirNusantara.Engine.Animation;

/// <summary>Which part of an object's local transform a track moves.</summary>
public enum AnimatedProperty
{
    Position,
    /// <summary>Keys are Euler angles in degrees (Z, then X, then Y); neighbouring keys less than 180° apart.</summary>
    Rotation,
    Scale,
}
