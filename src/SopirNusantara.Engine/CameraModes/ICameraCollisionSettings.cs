namespace SopirNusantara.Engine.CameraModes;

/// <summary>What the orbit mode asks of its controller: whether to keep the camera out of objects, and which layers count.</summary>
public interface ICameraCollisionSettings
{
    bool CameraCollisions { get; }

    int CollisionMask { get; }
}
