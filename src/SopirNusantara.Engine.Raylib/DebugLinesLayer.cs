/*
 * Overlays world-space debug lines and text labels, using the first active main camera and drawing
 * nothing without one. Lines go through raylib's 3D mode with that camera's matrices; labels are
 * projected by hand and drawn flat afterwards.
 */
using System.Numerics;
using Raylib_cs;
using SopirNusantara.Engine;
using Rl = Raylib_cs.Raylib;

namespace SopirNusantara.Engine.Raylib;

/// <summary>Draws the engine's debug lines and labels on top of the picture, through the main camera.</summary>
public sealed class DebugLinesLayer : IWindowLayer
{
    public void Draw(GameEngine engine)
    {
        DebugLines debug = engine.GetShared<DebugLines>();
        if (debug.Lines.Count == 0 && debug.Labels.Count == 0) return;
        Camera? cam = null;
        foreach (Camera c in engine.FindAll<Camera>()) if (c.IsMain && c.IsActiveAndEnabled) { cam = c; break; }
        if (cam == null) return;
        Matrix4x4 view = cam.WorldToCameraMatrix, proj = cam.ProjectionMatrix;
        Rl.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        // Replaces the placeholder camera's matrices. System.Numerics multiplies row vectors,
        // raylib column vectors, hence the transposes.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DisableDepthTest();
        foreach (DebugLines.Line l in debug.Lines) Rl.DrawLine3D(l.From, l.To, ToColour(l.Colour));
        // Lines are only queued until this flush, so it must come before depth testing returns, or
        // they could be hidden.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rl.EndMode3D();

        Matrix4x4 clip = view * proj;
        int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
        foreach (DebugLines.Label label in debug.Labels)
        {
            Vector4 p = Vector4.Transform(new Vector4(label.At, 1f), clip);
            // Skips points behind or almost at the camera, where dividing by W would flip or blow
            // up the position. Otherwise X/W = 0 lands at half the width.
            if (p.W <= 0.1f) continue;
            float x = (p.X / p.W + 1f) * 0.5f * w, y = (1f - p.Y / p.W) * 0.5f * h;
            if (x < -50 || y < -20 || x > w + 50 || y > h + 20) continue;
            int tw = Rl.MeasureText(label.Text, 14);
            Rl.DrawRectangle((int)x - tw / 2 - 3, (int)y - 2, tw + 6, 18, new Color(0, 0, 0, 150));
            Rl.DrawText(label.Text, (int)x - tw / 2, (int)y, 14, ToColour(label.Colour));
        }
    }

    private static Color ToColour(Vector4 c) =>
        new((byte)(Math.Clamp(c.X, 0f, 1f) * 255), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255), (byte)(Math.Clamp(c.Z, 0f, 1f) * 255), (byte)(Math.Clamp(c.W, 0f, 1f) * 255));
}
