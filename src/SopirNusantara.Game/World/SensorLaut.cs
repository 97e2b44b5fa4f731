using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.World;

/// <summary>
/// The sea: a zone over the water. When the player's bus falls in, the driving controls go, the failure panel
/// shows and three seconds later the menu loads. Keeps no state; refers to the two panels and owns neither.
/// </summary>
public sealed class SensorLaut : ZoneListener
{
    /// <summary>Seconds between the fall and the return to the menu.</summary>
    public const float ReturnDelay = 3f;

    /// <summary>The failure panel, shown when the bus falls into the sea.</summary>
    public SceneObject? PanelFailed;

    /// <summary>The driving controls, hidden at the same moment.</summary>
    public SceneObject? PanelKontrol;

    /// <summary>Something entered the sea: only the player's bus ends the drive.</summary>
    protected override void OnZoneEnter(Collider other)
    {
        // A collider on a part of the bus belongs to the bus: its body's object carries the tag.
        SceneObject fallen = other.AttachedBody?.Owner ?? other.Owner;
        if (fallen.Tag != Tags.Player) return;
        SceneObject kontrol = PanelKontrol ?? throw new InvalidOperationException($"the sea '{Owner.Path}' has no driving panel set");
        SceneObject failed = PanelFailed ?? throw new InvalidOperationException($"the sea '{Owner.Path}' has no failure panel set");
        kontrol.SetActive(false);
        failed.SetActive(true);
        StartSequence(Example());
    }

    private IEnumerator<Wait> Example()
    {
        yield return Wait.Seconds(ReturnDelay);
        Engine.Scenes.Load(SceneNames.GameMenu);
    }
}
