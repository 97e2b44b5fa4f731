using System.Numerics;
using Rl = Raylib_cs.Raylib;
using GpuMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace SopirNusantara.Engine.Raylib;

/// <summary>Draws one batch's mesh pieces: once with its single transform, or instanced from a reused buffer.</summary>
internal static class BatchDrawing
{
    /// <summary>Draws the batch; returns the draw calls made. The buffer grows (doubling) and is kept by the caller.</summary>
    public static unsafe int Draw(RenderBatch batch, GpuMesh[] pieces, RlMaterial plain, RlMaterial instanced, ref Matrix4x4[] buffer)
    {
        if (batch.Count <= 1)
        {
            Matrix4x4 world = Matrix4x4.Transpose(batch.Transforms[0]);
            foreach (GpuMesh m in pieces) Rl.DrawMesh(m, plain, world);
            return pieces.Length;
        }
        if (buffer.Length < batch.Count) buffer = new Matrix4x4[Math.Max(batch.Count, buffer.Length * 2)];
        Matrix4x4[] src = batch.Transforms;
        for (int i = 0; i < batch.Count; i++) buffer[i] = Matrix4x4.Transpose(src[i]);
        fixed (Matrix4x4* t = buffer)
        {
            foreach (GpuMesh m in pieces) Rl.DrawMeshInstanced(m, instanced, t, batch.Count);
        }
        return pieces.Length;
    }
}
