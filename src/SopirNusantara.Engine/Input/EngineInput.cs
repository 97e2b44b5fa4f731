using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Input;

/// <summary>
/// The engine's input as a service of its own: made on first use with the system that polls its devices at the
/// start of every frame's input phase, before any other system or component reads it.
/// </summary>
public static class EngineInput
{
    extension(GameEngine engine)
    {
        /// <summary>Keys, pointers, axes and devices: what the player does this frame.</summary>
        public InputState Input => engine.FindShared<InputState>() ?? Install(engine);
    }

    extension(Component component)
    {
        /// <summary>The engine's input.</summary>
        public InputState Input => component.Engine.Input;
    }

    private static InputState Install(GameEngine engine)
    {
        var state = new InputState();
        engine.SetShared(state);
        engine.AddSystem(new InputPhase(state));
        return state;
    }

    private sealed class InputPhase(InputState state) : EngineSystem
    {
        public override int Order => SystemOrder.Input;

        public override void OnInput() => state.Update(Engine.Time.FrameDelta);
    }
}
