using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Bench;

/// <summary>
/// Tag lookups in a big world: 48,000 objects (480 roots of 100 children, one in ten tagged "Pohon"), the bus tagged
/// "Player" last of all, and a camera-like component that looks the bus up ten times a frame.
/// </summary>
public static class TagBench
{
    public static string Run(int frames)
    {
        var engine = new GameEngine(log: new GameLog(new MemoryLogSink()));
        engine.Scenes.Register("Tags", scene =>
        {
            for (int r = 0; r < 480; r++)
            {
                SceneObject root = scene.CreateObject("Kelompok" + r);
                for (int c = 0; c < 100; c++)
                {
                    SceneObject o = scene.CreateObject("Benda", root);
                    if (c % 10 == 0) o.Tag = "Pohon";
                }
            }
            scene.CreateObject("Bus").Tag = Tags.Player;
            scene.CreateObject("Kamera").AddComponent<Looker>();
        });
        engine.Scenes.Load("Tags");
        return FrameStats.Measure("tags: 10 lookups a frame among 48,000", engine, frames).ToString();
    }

    private sealed class Looker : Component
    {
        protected override void OnAfterFrame()
        {
            for (int i = 0; i < 10; i++)
            {
                if (Engine.FindWithTag(Tags.Player) == null) throw new InvalidOperationException("the bus is gone");
            }
        }
    }
}
