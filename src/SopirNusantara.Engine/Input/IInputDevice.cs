namespace SopirNusantara.Engine.Input;

/// <summary>A source of input (the window's devices, a replayed script) polled once per frame.</summary>
public interface IInputDevice
{
    void Poll(InputState input);
}
