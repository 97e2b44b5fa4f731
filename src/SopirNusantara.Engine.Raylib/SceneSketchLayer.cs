using System.Numerics;
using Raylib_cs;
using SopirNusantara.Engine;
using Rl = Raylib_cs.Raylib;

namespace SopirNusantara.Engine.Raylib;

/// <summary>A plain view of the scene for when no renderer is installed: every active object as a small cube.</summary>
public sealed class SceneSketchLayer : IWindowLayer
{
    public void Draw(GameEngine engine)
    {
        var cam = new Camera3D(new Vector3(0f, 8f, -14f), Vector3.Zero, Vector3.UnitY, 50f, CameraProjection.Perspective);
        Rl.BeginMode3D(cam);
        Rl.DrawGrid(20, 1f);
        engine.ActiveScene.Walk(o =>
        {
            if (!o.ActiveInHierarchy) return;
            Vector3 p = o.Position;
            // The game's world has +X to the player's right; raylib's camera looking along +Z shows +X on the left.
            p.X = -p.X;
            Rl.DrawCube(p, 0.8f, 0.8f, 0.8f, ColorFor(o.InstanceId));
            Rl.DrawCubeWires(p, 0.8f, 0.8f, 0.8f, Color.Black);
        });
        Rl.EndMode3D();
        Rl.DrawText($"{engine.ActiveScene.Name}  {Rl.GetFPS()} fps", 12, 12, 20, Color.RayWhite);
    }

    private static Color ColorFor(int id) => new((byte)(80 + id * 53 % 175), (byte)(80 + id * 97 % 175), (byte)(80 + id * 31 % 175), (byte)255);
}
