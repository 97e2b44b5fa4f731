/*
 * Builds a loaded engine whose canvas holds a grid of buttons and one hold control, for the caller
 * to step. A scripted input device plays two pointers from its own poll count, so the same input
 * repeats every 40 polls whatever the frame time.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Bench;

/// <summary>A screen of controls with a finger dragging across it and a hold control pressed and let go by turns.</summary>
public static class UiBench
{
    private sealed class SweepingFinger : IInputDevice
    {
        private int _frame;

        public void Poll(InputState input)
        {
            // Counted before use, so the first poll has t = 1.
            _frame++;
            // Down for 30 frames, sweeping across the buttons, then up for 10.
            int t = _frame % 40;
            // Runs from 100 at t = 0 to 1260 at t = 29, the last frame down.
            float x = 100f + t * 40f;
            input.SetPointer(1, new Vector2(x, 540f), t < 30);
            // Down for t = 6 to 19, 14 frames in 40, while the first pointer is also down.
            input.SetPointer(2, new Vector2(1800f, 1000f), t is > 5 and < 20);
        }
    }

    public static GameEngine Screen(int buttons)
    {
        var engine = new GameEngine(log: new GameLog(new MemoryLogSink()));
        engine.Screen.Width = 1920;
        engine.Screen.Height = 1080;
        engine.Input.AddDevice(new SweepingFinger());
        engine.Scenes.Register("Ui", scene =>
        {
            SceneObject canvas = UiBuilder.Canvas(scene, "Kanvas").Owner;
            for (int i = 0; i < buttons; i++)
            {
                // Twenty to a row, 5 units apart: button 23 gets offset (285, 95).
                UiRect r = UiBuilder.Element(canvas, "Tombol" + i, Vector2.Zero, Vector2.Zero,
                    new Vector2(i % 20 * 95f, i / 20 * 95f), new Vector2(90f, 90f));
                UiButton b = UiBuilder.Button(r, "Tombol " + i, new Vector4(0.2f, 0.4f, 0.7f, 1f));
                // Keys wrap after 26, so button 26 shares A with button 0.
                b.Shortcut = Key.A + i % 26;
                if (i % 10 == 0) r.Owner.AddComponent(new UiGroup { Alpha = 0.5f });
                if (i % 7 == 0) r.Owner.AddComponent<UiPointerEvents>().Add(PointerEventKind.Drag, static e => e.Use());
            }
            UiRect pedal = UiBuilder.Element(canvas, "Gas", Vector2.Zero, Vector2.Zero, new Vector2(1750f, 0f), new Vector2(150f, 200f));
            UiBuilder.Image(pedal, Vector4.One);
            pedal.Owner.AddComponent<UiHoldControl>().Axis = DrivingAxes.Pedal;
        });
        engine.Scenes.Load("Ui");
        engine.GetSystem<UiSystem>().HelpVisible = true;
        return engine;
    }
}
