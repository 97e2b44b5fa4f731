/*
 * Lays nine blocks in a 3 by 3 grid centred on the origin, 3 units apart, and gives each a later
 * phase and a higher speed than the one before, from 45 to 165 degrees a second.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Demo;

namespace SopirNusantara.Content.Scenes;

/// <summary>A small scene of turning blocks, opened until the menu exists.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(Scene scene)
    {
        for (int i = 0; i < 9; i++)
        {
            SceneObject o = scene.CreateObject($"Blok{i}");
            o.LocalPosition = new Vector3((i % 3 - 1) * 3f, 0.5f, (i / 3 - 1) * 3f);
            Spinner s = o.AddComponent<Spinner>();
            s.Phase = i * 0.7f;
            s.DegreesPerSecond = 45f + i * 15f;
        }
    }
}
