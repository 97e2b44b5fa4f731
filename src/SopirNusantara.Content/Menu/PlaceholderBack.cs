using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Menu;

/// <summary>The stand-in world's way back to the menu. Owns nothing.</summary>
public sealed class PlaceholderBack : Component
{
    public void KembaliKemenu() => Engine.Scenes.Load(SceneNames.GameMenu);
}
