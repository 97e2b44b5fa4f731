namespace SopirNusantara.Game.Settings;

/// <summary>The two scenes of the game.</summary>
public static class SceneNames
{
    public const string GameMenu = "GameMenu";
    public const string GamePlay = "GamePlay";
}
