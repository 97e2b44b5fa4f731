using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;
using SopirNusantara.TestKit;

namespace SopirNusantara.Bench;

/// <summary>
/// The driving controls on their own: the on-screen wheel turned by the keys (right, then left, then let go, by
/// turns) and by a mouse drag now and then, the input mapping writing a bus's inputs each physics step, and the tilt
/// simulator reading the stick.
/// </summary>
public static class DrivingControlsBench
{
    private sealed class Player : IInputDevice
    {
        private int _frame;

        public void Poll(InputState input)
        {
            _frame++;
            int t = _frame % 240;
            input.SetKey(Key.D, t < 60);
            input.SetKey(Key.A, t is >= 80 and < 140);
            input.SetAxis(DrivingAxes.Pedal, t < 120 ? 1f : -0.5f);
            input.SetGamepadAxis(GamepadAxis.LeftX, t < 100 ? 0.3f : 0f);
            // A mouse drag round the wheel's rim while the keys rest.
            float a = (t - 160) * 4f * GameMath.Deg2Rad;
            input.SetPointer(0, new Vector2(400f + 100f * MathF.Sin(a), 1080f - 400f - 100f * MathF.Cos(a)), t is >= 160 and < 220);
        }
    }

    /// <summary>The same controls with the drive recorded for its replay, beside the plain run: the recording's cost.</summary>
    public static string Recorded(int frames)
    {
        FrameStats.Result plain = FrameStats.Measure("Driving controls, not recorded", Scene(), frames);
        GameEngine recorded = Scene(record: true);
        FrameStats.Result rec = FrameStats.Measure("Driving controls, recorded for the replay", recorded, frames);
        ReplayRecording drive = recorded.GetSystem<ReplaySystem>().FinishRecording()!;
        double kbPerMinute = drive.ToBytes().Length / 1024.0 / (drive.Seconds / 60.0);
        return $"{plain}\n{rec}\nrecorded / plain mean: {rec.MeanMs / plain.MeanMs:F2}×; {drive.FrameCount} frames, {kbPerMinute:F1} KB a minute";
    }

    public static GameEngine Scene(bool record = false)
    {
        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Setir, SettingValues.SetirKiri);
        var engine = new GameEngine(store, new GameLog(new MemoryLogSink()));
        engine.Screen.Width = 1920;
        engine.Screen.Height = 1080;
        engine.Input.AddDevice(new Player());
        if (record) engine.GetSystem<ReplaySystem>().RecordedScenes.Add("Kontrol");
        engine.Scenes.Register("Kontrol", scene =>
        {
            SceneObject canvas = UiBuilder.Canvas(scene, "Kanvas").Owner;
            UiRect rect = UiBuilder.Element(canvas, "Setir", Vector2.Zero, UiBuilder.Center, new Vector2(400f, 400f), new Vector2(320f, 320f));
            rect.Owner.Tag = Tags.Setir;
            UiImage picture = UiBuilder.Image(rect, Vector4.One);
            rect.Owner.AddComponent<UiGroup>();
            rect.Owner.AddComponent<UiPointerEvents>();
            rect.Owner.AddComponent<SetirKeyboard>();
            rect.Owner.AddComponent(new Setir { setir = picture });
            SceneObject bus = BusRig.Build(scene, "Bus", new Vector3(0f, 5f, 0f), Quaternion.Identity);
            bus.GetComponent<RigidBody>()!.UseGravity = false;
            bus.AddComponent<VehiclelInput>();
            scene.CreateObject("Tilt").AddComponent<TiltSimulator>();
        });
        engine.Scenes.Load("Kontrol");
        return engine;
    }
}
