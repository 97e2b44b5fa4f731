/*
 * Copies one frame of raylib's device state into the engine's InputState. Poll does the work in a
 * fixed sequence: keys through a table built once, then the mouse as pointer 0, typed text, the
 * wheel, further touches, and game pad 0. Keys and the mouse are written only when something
 * happened, while a connected pad is written in full on each call. Between calls the object
 * remembers just the last touch count, which lets it report fingers that were lifted.
 */
using System.Numerics;
using SopirNusantara.Engine;
using Rl = Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;
using RlPadAxis = Raylib_cs.GamepadAxis;
using RlPadButton = Raylib_cs.GamepadButton;
using RlMouse = Raylib_cs.MouseButton;

namespace SopirNusantara.Engine.Raylib;

/// <summary>
/// Feeds the window's keyboard, mouse, touch and game pad into the engine. Only changes are reported, so a
/// replayed script can hold keys and pointers without the real devices undoing them every frame.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private static readonly (Key Key, RlKey Raylib)[] s_keys = BuildKeyMap();
    private int _lastTouchCount;

    private static (Key, RlKey)[] BuildKeyMap()
    {
        var map = new List<(Key, RlKey)>();
        // Adding i to both enums pairs the right keys only while each runs through these ranges
        // consecutively: i = 2 pairs C with C. The digit and function key loops rest on the same
        // rule.
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, RlKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, RlKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, RlKey.F1 + i));
        map.AddRange([
            (Key.Space, RlKey.Space), (Key.Enter, RlKey.Enter), (Key.Escape, RlKey.Escape), (Key.Tab, RlKey.Tab),
            (Key.Backspace, RlKey.Backspace), (Key.LeftShift, RlKey.LeftShift), (Key.RightShift, RlKey.RightShift),
            (Key.LeftControl, RlKey.LeftControl), (Key.RightControl, RlKey.RightControl), (Key.LeftAlt, RlKey.LeftAlt),
            (Key.RightAlt, RlKey.RightAlt), (Key.Up, RlKey.Up), (Key.Down, RlKey.Down), (Key.Left, RlKey.Left),
            (Key.Right, RlKey.Right), (Key.PageUp, RlKey.PageUp), (Key.PageDown, RlKey.PageDown), (Key.Home, RlKey.Home),
            (Key.End, RlKey.End), (Key.Insert, RlKey.Insert), (Key.Delete, RlKey.Delete), (Key.Minus, RlKey.Minus),
            (Key.Equal, RlKey.Equal), (Key.Comma, RlKey.Comma), (Key.Period, RlKey.Period), (Key.Slash, RlKey.Slash),
        ]);
        return [.. map];
    }

    /// <summary>
    /// Meant to run once per raylib frame: pressed and released are true for a single frame, so a
    /// skipped frame can lose a key change, and a second call would add the same wheel movement
    /// twice.
    /// </summary>
    public void Poll(InputState input)
    {
        foreach (var (key, rl) in s_keys)
        {
            if (Rl.IsKeyPressed(rl)) input.SetKey(key, true);
            else if (Rl.IsKeyReleased(rl)) input.SetKey(key, false);
        }

        Vector2 delta = Rl.GetMouseDelta();
        bool pressed = Rl.IsMouseButtonPressed(RlMouse.Left);
        bool released = Rl.IsMouseButtonReleased(RlMouse.Left);
        if (delta != Vector2.Zero || pressed || released)
        {
            // During a drag neither edge is true, so the button state already held in the input
            // carries over. A release gives false, and plain movement with the button up stays up.
            bool down = pressed || (!released && input.Mouse.IsDown);
            input.SetPointer(0, Rl.GetMousePosition(), down);
        }
        // Text for a field being typed in: made only on a frame something was typed.
        int ch = Rl.GetCharPressed();
        if (ch != 0)
        {
            var typed = new System.Text.StringBuilder();
            // Each call takes one code point off raylib's queue and 0 means empty, so the loop
            // drains it. ConvertFromUtf32 throws on surrogates and on values above 0x10FFFF, hence
            // the filter.
            for (; ch != 0; ch = Rl.GetCharPressed()) if (ch is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(ch));
            input.TypedText += typed.ToString();
        }
        float wheel = Rl.GetMouseWheelMove();
        if (wheel != 0f) input.ScrollDelta += wheel;

        // Touches beyond the first (the first touch is the mouse on the desktop).
        int touches = Rl.GetTouchPointCount();
        // Runs to the larger of the two counts so that lifted fingers get a release. With 3
        // touches before and 1 now, pointers 1 and 2 are set up at their last known positions.
        for (int i = 1; i < Math.Max(touches, _lastTouchCount); i++)
        {
            int id = Rl.GetTouchPointId(i);
            input.SetPointer(i, i < touches ? Rl.GetTouchPosition(i) : input.GetPointer(i).Position, i < touches);
            _ = id;
        }
        // Stored after the loop, which still needs the previous count.
        _lastTouchCount = touches;

        input.GamepadConnected = Rl.IsGamepadAvailable(0);
        if (input.GamepadConnected)
        {
            input.SetGamepadAxis(GamepadAxis.LeftX, DeadZone(Rl.GetGamepadAxisMovement(0, RlPadAxis.LeftX), input.StickDeadZone));
            input.SetGamepadAxis(GamepadAxis.LeftY, DeadZone(Rl.GetGamepadAxisMovement(0, RlPadAxis.LeftY), input.StickDeadZone));
            input.SetGamepadAxis(GamepadAxis.RightX, DeadZone(Rl.GetGamepadAxisMovement(0, RlPadAxis.RightX), input.StickDeadZone));
            input.SetGamepadAxis(GamepadAxis.RightY, DeadZone(Rl.GetGamepadAxisMovement(0, RlPadAxis.RightY), input.StickDeadZone));
            // Triggers rest at −1: map them to 0..1.
            input.SetGamepadAxis(GamepadAxis.LeftTrigger, (Rl.GetGamepadAxisMovement(0, RlPadAxis.LeftTrigger) + 1f) * 0.5f);
            // A half-pulled trigger reading 0 becomes 0.5 and a full pull of 1 stays 1; no dead
            // zone is applied.
            input.SetGamepadAxis(GamepadAxis.RightTrigger, (Rl.GetGamepadAxisMovement(0, RlPadAxis.RightTrigger) + 1f) * 0.5f);
            input.SetGamepadButton(GamepadButton.South, Rl.IsGamepadButtonDown(0, RlPadButton.RightFaceDown));
            input.SetGamepadButton(GamepadButton.East, Rl.IsGamepadButtonDown(0, RlPadButton.RightFaceRight));
            input.SetGamepadButton(GamepadButton.West, Rl.IsGamepadButtonDown(0, RlPadButton.RightFaceLeft));
            input.SetGamepadButton(GamepadButton.North, Rl.IsGamepadButtonDown(0, RlPadButton.RightFaceUp));
            input.SetGamepadButton(GamepadButton.LeftShoulder, Rl.IsGamepadButtonDown(0, RlPadButton.LeftTrigger1));
            input.SetGamepadButton(GamepadButton.RightShoulder, Rl.IsGamepadButtonDown(0, RlPadButton.RightTrigger1));
            input.SetGamepadButton(GamepadButton.Back, Rl.IsGamepadButtonDown(0, RlPadButton.MiddleLeft));
            input.SetGamepadButton(GamepadButton.Start, Rl.IsGamepadButtonDown(0, RlPadButton.MiddleRight));
            input.SetGamepadButton(GamepadButton.DPadUp, Rl.IsGamepadButtonDown(0, RlPadButton.LeftFaceUp));
            input.SetGamepadButton(GamepadButton.DPadDown, Rl.IsGamepadButtonDown(0, RlPadButton.LeftFaceDown));
            input.SetGamepadButton(GamepadButton.DPadLeft, Rl.IsGamepadButtonDown(0, RlPadButton.LeftFaceLeft));
            input.SetGamepadButton(GamepadButton.DPadRight, Rl.IsGamepadButtonDown(0, RlPadButton.LeftFaceRight));
            input.SetGamepadButton(GamepadButton.LeftStick, Rl.IsGamepadButtonDown(0, RlPadButton.LeftThumb));
            input.SetGamepadButton(GamepadButton.RightStick, Rl.IsGamepadButtonDown(0, RlPadButton.RightThumb));
        }
    }

    /// <summary>
    /// Rescales what lies beyond the zone so output starts from 0 at its edge and still reaches 1.
    /// With zone 0.2, 0.1 gives 0, 0.6 gives 0.4 / 0.8 = 0.5, and -0.6 gives -0.5. The zone must
    /// stay below 1, or the divisor reaches zero.
    /// </summary>
    private static float DeadZone(float v, float zone) => MathF.Abs(v) < zone ? 0f : (v - MathF.Sign(v) * zone) / (1f - zone);
}
