using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.Cameras;

/// <summary>
/// On the rear-view mirror's camera: mirrors its picture left to right, as a real mirror does, and switches the
/// renderer's inverted culling on for just that camera's drawing, since mirroring reverses every triangle's winding.
/// Refers to the camera on its own object.
/// </summary>
public sealed class CamInvert : Component, ICameraHooks
{
    private static readonly Matrix4x4 s_flipX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    private Camera? cam;

    /// <summary>Start step: finds the camera on the same object.</summary>
    protected override void OnStart() => cam = GetComponent<Camera>();

    void ICameraHooks.BeforeCull(Camera camera)
    {
        if (camera != cam) return;
        camera.ResetWorldToCameraMatrix();
        camera.ResetProjectionMatrix();
        // Clip = view × P × S for row vectors: the horizontal coordinate is negated after projecting.
        camera.ProjectionMatrix = camera.ProjectionMatrix * s_flipX;
    }

    void ICameraHooks.BeforeRender(Camera camera)
    {
        if (camera == cam) Engine.GetSystem<RenderSystem>().InvertCulling = true;
    }

    void ICameraHooks.AfterRender(Camera camera)
    {
        if (camera == cam) Engine.GetSystem<RenderSystem>().InvertCulling = false;
    }
}
