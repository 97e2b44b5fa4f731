using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Gameplay;

public class DeterminismTests
{
    [Fact]
    public void The_same_script_twice_puts_the_bus_in_the_same_place_to_the_last_bit()
    {
        Assert.Equal(Drive(), Drive());
    }

    private static (Vector3 Position, Quaternion Rotation) Drive()
    {
        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Setir, SettingValues.SetirTombol);
        var w = new PlayWorld(store);
        w.GoFromMenu(1, "KeDua");
        List<ScriptCommand> script = InputScript.Parse("""
            +0.5 key down W
            +4 key down D
            +1.5 key up D
            +2 key down A
            +1 key up A
            +1 key down Space
            +1 quit
            """);
        w.Engine.Input.AddDevice(new ScriptPlayer(w.Engine, script, Path.GetTempPath()));
        w.Host.RunSeconds(15f);
        return (w.Bus.Position, w.Bus.Rotation);
    }
}
