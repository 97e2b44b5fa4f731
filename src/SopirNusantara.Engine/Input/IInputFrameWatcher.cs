namespace SopirNusantara.Engine.Input;

/// <summary>Told after the devices wrote each frame's input; a replay records what they changed through it.</summary>
internal interface IInputFrameWatcher
{
    void CaptureFrame(InputState input);
}
