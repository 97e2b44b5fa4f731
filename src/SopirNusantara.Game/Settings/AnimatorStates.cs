namespace SopirNusantara.Game.Settings;

/// <summary>
/// The animator states the game plays on the scene's moving parts; the content's clips carry these names. A level
/// crossing's barriers play states named after the zones that work them (<see cref="Tags.KAclose"/>,
/// <see cref="Tags.KAopen"/>).
/// </summary>
public static class AnimatorStates
{
    /// <summary>The bus door swinging open, and shut again.</summary>
    public const string DoorOpen = "Open", DoorClose = "Close";

    /// <summary>The ferry's door ramp lowered onto the quay, and raised again.</summary>
    public const string RampDown = "Buka", RampUp = "Tutup";
}
