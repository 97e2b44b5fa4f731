using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Demo;

namespace SopirNusantara.Bench;

/// <summary>Scenes made only to be measured.</summary>
public static class SyntheticScenes
{
    /// <summary>count objects, each with a component that has a frame step.</summary>
    public static GameEngine ObjectsWithFrameSteps(int count)
    {
        var engine = new GameEngine(log: new GameLog(new MemoryLogSink()));
        engine.Scenes.Register("Synthetic", scene =>
        {
            for (int i = 0; i < count; i++)
            {
                SceneObject o = scene.CreateObject("O" + i);
                o.LocalPosition = new Vector3(i % 100, 0f, i / 100);
                o.AddComponent<Spinner>().Phase = i;
            }
        });
        engine.Scenes.Load("Synthetic");
        return engine;
    }
}
