using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.UI;

/// <summary>Pointers for a test, in screen pixels with y down as the window reports them; applied at the next frame's input.</summary>
public sealed class TouchScreen : IInputDevice
{
    private readonly List<(int Id, Vector2 At, bool Down)> _pending = [];

    public void Press(float x, float y, int id = 0) => _pending.Add((id, new Vector2(x, y), true));

    public void Move(float x, float y, int id = 0) => _pending.Add((id, new Vector2(x, y), true));

    public void Release(float x, float y, int id = 0) => _pending.Add((id, new Vector2(x, y), false));

    public void Poll(InputState input)
    {
        foreach (var (id, at, down) in _pending) input.SetPointer(id, at, down);
        _pending.Clear();
    }
}
