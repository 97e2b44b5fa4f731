using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Raylib;

/// <summary>Gives the audio system the desktop's sound device while the window is open (silent, and said so, without one).</summary>
internal static class RaylibAudio
{
    public static void Install(WindowedHost host)
    {
        host.WindowOpened += engine =>
        {
            AudioSystem audio = engine.GetSystem<AudioSystem>();
            RaylibAudioOutput? output = RaylibAudioOutput.TryOpen(out string reason);
            audio.SetOutput(output != null ? output : new SilentAudioOutput(reason));
        };
        // The device closes with the window; the game may still run frames (silently) afterwards.
        host.WindowClosing += engine => engine.FindSystem<AudioSystem>()?.SetOutput(new SilentAudioOutput("the window has closed"));
    }
}
