using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Traffic;

/// <summary>The ferry's end-of-crossing hook: lets the bus go when its mover names "Hilang". Refers to the bus only.</summary>
public sealed class KapalWalk : Component
{
    private SceneObject? player;

    /// <summary>Start step: finds the bus.</summary>
    protected override void OnStart() => player = Engine.FindWithTag(Tags.Player);

    /// <summary>Releases the bus: it no longer rides with the ferry and the physics drives it again.</summary>
    public void Hilang()
    {
        // No bus is a scene error the engine logs; nothing is released.
        SceneObject bus = player!;
        bus.SetParent(null);
        bus.GetComponent<RigidBody>()!.IsKinematic = false;
    }
}
