using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Gameplay;

/// <summary>The other way of choosing the bus: shows one of six pre-placed buses by the stored bus index. Refers to them; owns none.</summary>
public sealed class PlayerManager : Component
{
    public SceneObject? Player1;
    public SceneObject? Player2;
    public SceneObject? Player3;
    public SceneObject? Player4;
    public SceneObject? Player5;
    public SceneObject? Player6;

    /// <summary>Creation step: exactly one bus shown for 0..5; none for any other value.</summary>
    protected override void OnCreate()
    {
        SceneObject?[] buses = [Player1, Player2, Player3, Player4, Player5, Player6];
        int id = Engine.Settings.GetInt(SettingKeys.CarID);
        if (id >= 0 && id < buses.Length) buses[id]!.SetActive(true);
    }
}
