using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.UI;

/// <summary>
/// Immediate-mode debug buttons drawn above everything, in pixels from the top-left corner of the window. Each
/// pass, every client asks for its buttons again; <see cref="Button"/> answers true in the pass after a pointer
/// went down and came up on it. A press on a debug button never reaches the UI beneath.
/// </summary>
public sealed class DebugPanel
{
    private readonly List<IDebugPanelClient> _clients = [];
    private readonly List<DebugButton> _buttons = [];
    private readonly List<DebugButton> _lastButtons = [];
    private readonly List<(float X, float Y)> _clicks = [];
    private readonly List<string> _scriptClicks = [];
    private readonly List<(int Id, float X, float Y)> _presses = [];

    /// <summary>The buttons asked for in the last pass, in order.</summary>
    public IReadOnlyList<DebugButton> Buttons => _lastButtons;

    public void Add(IDebugPanelClient client)
    {
        if (!_clients.Contains(client)) _clients.Add(client);
    }

    public void Remove(IDebugPanelClient client) => _clients.Remove(client);

    /// <summary>Draws a button this pass; true when it was clicked since the last pass.</summary>
    public bool Button(float x, float y, float width, float height, string caption)
    {
        bool held = false;
        foreach (var (_, px, py) in _presses) held |= x <= px && px < x + width && y <= py && py < y + height;
        var b = new DebugButton(x, y, width, height, caption, held);
        _buttons.Add(b);
        foreach (var (cx, cy) in _clicks) if (b.Contains(cx, cy)) return true;
        foreach (string s in _scriptClicks) if (s == caption) return true;
        return false;
    }

    internal bool HasButtonAt(float x, float y)
    {
        foreach (DebugButton b in _lastButtons) if (b.Contains(x, y)) return true;
        return false;
    }

    internal bool HasCaption(string caption)
    {
        foreach (DebugButton b in _lastButtons) if (b.Caption == caption) return true;
        return false;
    }

    internal void PointerDown(int id, float x, float y) => _presses.Add((id, x, y));

    /// <summary>A pointer that went down on the panel came up; it clicks whatever button holds both points.</summary>
    internal void PointerUp(int id, float x, float y)
    {
        for (int i = 0; i < _presses.Count; i++)
        {
            if (_presses[i].Id != id) continue;
            var (_, px, py) = _presses[i];
            _presses.RemoveAt(i);
            foreach (DebugButton b in _lastButtons)
            {
                if (b.Contains(px, py) && b.Contains(x, y)) _clicks.Add((x, y));
            }
            return;
        }
    }

    internal bool Owns(int id)
    {
        foreach (var p in _presses) if (p.Id == id) return true;
        return false;
    }

    internal void ScriptClick(string caption) => _scriptClicks.Add(caption);

    /// <summary>One immediate-mode pass: every client asks for its buttons; clicks seen are then spent.</summary>
    internal void RunPass(GameEngine engine)
    {
        _buttons.Clear();
        for (int i = 0; i < _clients.Count; i++)
        {
            IDebugPanelClient client = _clients[i];
            try
            {
                client.OnDebugPanel(this);
            }
            catch (Exception e)
            {
                if (client is Component c) engine.ReportHookError(c, "OnDebugPanel", e);
                else engine.Log.Error($"debug panel: {e.GetType().Name}: {e.Message}");
            }
        }
        _clicks.Clear();
        _scriptClicks.Clear();
        _lastButtons.Clear();
        _lastButtons.AddRange(_buttons);
    }
}
