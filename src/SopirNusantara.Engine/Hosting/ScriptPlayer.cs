using System.Numerics;
using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Input;

namespace SopirNusantara.Engine.Hosting;

/// <summary>
/// Replays an input script as a device, in game time. Built-in verbs:
/// key DOWN|UP|TAP NAME · button DOWN|UP NAME · axis NAME VALUE · pointer PRESS|MOVE|RELEASE X Y [ID] ·
/// tilt X Y Z · screenshot FILE · log TEXT · quit. Platform systems add verbs through <see cref="GameEngine.ScriptVerbs"/>.
/// </summary>
public sealed class ScriptPlayer : IInputDevice
{
    private readonly GameEngine _engine;
    private readonly List<ScriptCommand> _commands;
    private readonly string _screenshotDir;
    private readonly List<Key> _tapRelease = [];
    private int _next;

    public ScriptPlayer(GameEngine engine, List<ScriptCommand> commands, string screenshotDir)
    {
        _engine = engine;
        _commands = commands;
        _screenshotDir = screenshotDir;
    }

    public bool Finished => _next >= _commands.Count;

    /// <summary>Mouse 0 and touch points 1 and up; more fingers than this no screen reports.</summary>
    public const int MaxPointerId = 15;

    private static readonly Dictionary<string, Key> s_keys = BuildKeyNames();

    private static Dictionary<string, Key> BuildKeyNames()
    {
        var names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (Key k in Enum.GetValues<Key>()) if (k != Key.None) names[k.ToString()] = k;
        return names;
    }

    /// <summary>A key by its name only: a number ("3") or a made-up name is an error, not some key's code.</summary>
    public static Key KeyByName(string name) =>
        s_keys.TryGetValue(name, out Key k) ? k : throw new FormatException($"'{name}' is not a key name (names as W, Space, Left, Digit3, F1)");

    public void Poll(InputState input)
    {
        foreach (Key k in _tapRelease) input.SetKey(k, false);
        _tapRelease.Clear();
        // The frame about to run ends at this game time; lines due by then act now. Time spent paused counts, so a
        // script can open the pause menu and close it again.
        double now = _engine.Time.ScriptClock;
        while (_next < _commands.Count && _commands[_next].Time <= now + 1e-9)
        {
            ScriptCommand cmd = _commands[_next++];
            try
            {
                Execute(input, cmd);
            }
            catch (IndexOutOfRangeException)
            {
                _engine.Log.Warning($"script line {cmd.Line}: {cmd.Verb} {string.Join(' ', cmd.Args)}: a value is missing; the line is skipped");
            }
            catch (Exception e)
            {
                // Whatever a line asks, a bad one is skipped and the game goes on.
                _engine.Log.Warning($"script line {cmd.Line}: {cmd.Verb} {string.Join(' ', cmd.Args)}: {e.Message}; the line is skipped");
            }
        }
    }

    private void Execute(InputState input, ScriptCommand cmd)
    {
        string[] a = cmd.Args;
        switch (cmd.Verb)
        {
            case "key":
            {
                Key key = KeyByName(a[1]);
                string mode = a[0].ToLowerInvariant();
                if (mode is not ("down" or "up" or "tap")) throw new FormatException($"key mode '{a[0]}' is not down, up or tap");
                input.SetKey(key, mode != "up");
                if (mode == "tap") _tapRelease.Add(key);
                break;
            }
            case "button":
                input.SetButton(a[1], a[0].ToLowerInvariant() switch
                {
                    "down" => true,
                    "up" => false,
                    _ => throw new FormatException($"button mode '{a[0]}' is not down or up"),
                });
                break;
            case "axis":
                input.SetAxis(a[0], ScriptArguments.ParseFloat(a[1]));
                break;
            case "pointer":
            {
                int id = a.Length > 3 ? ScriptArguments.ParseInt(a[3], 0, MaxPointerId, "pointer id") : 0;
                var pos = new Vector2(ScriptArguments.ParseFloat(a[1]), ScriptArguments.ParseFloat(a[2]));
                string mode = a[0].ToLowerInvariant();
                bool down = mode switch
                {
                    "press" => true,
                    "release" => false,
                    "move" => input.GetPointer(id).IsDown,
                    _ => throw new FormatException($"pointer mode '{a[0]}' is not press, move or release"),
                };
                input.SetPointer(id, pos, down);
                break;
            }
            case "tilt":
                input.Acceleration = new Vector3(ScriptArguments.ParseFloat(a[0]), ScriptArguments.ParseFloat(a[1]), ScriptArguments.ParseFloat(a[2]));
                break;
            case "screenshot":
            {
                string name = Path.GetFileName(a[0]);
                if (!name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) name += ".png";
                _engine.RequestScreenshot(Path.Combine(_screenshotDir, name));
                break;
            }
            case "log":
                _engine.Log.Info("script: " + string.Join(' ', a));
                break;
            case "quit":
                _engine.RequestQuit();
                break;
            default:
                if (_engine.ScriptVerbs.TryGetValue(cmd.Verb, out Action<string[]>? handler)) handler(a);
                else _engine.Log.Warning($"script line {cmd.Line}: unknown action '{cmd.Verb}'");
                break;
        }
    }
}
