using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using GpuMesh = Raylib_cs.Mesh;
using GpuShader = Raylib_cs.Shader;
using RlMaterial = Raylib_cs.Material;
using RenderBatch = SopirNusantara.Engine.Rendering.RenderBatch;

namespace SopirNusantara.Engine.Raylib;

/// <summary>
/// The sun's depth picture: a frame buffer with only a depth texture, drawn from the sun with the casters'
/// back faces (front faces culled, so lit faces do not shadow themselves) by a program that writes no colour.
/// Owns the frame buffer, its texture and its two programs. Only touch it from the window's thread.
/// </summary>
internal sealed class ShadowMapPass : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private RenderTexture2D _target;
    private int _size;
    private GpuShader _plain, _instanced;
    private RlMaterial _plainMaterial, _instancedMaterial;
    private bool _ready, _failed;
    private Matrix4x4[] _buffer = new Matrix4x4[256];

    /// <summary>The depth texture of the last picture drawn.</summary>
    public Texture2D Depth => _target.Depth;

    /// <summary>A picture was drawn this frame and may be sampled.</summary>
    public bool Drawn { get; private set; }

    public void BeginFrame() => Drawn = false;

    /// <summary>Bytes of the depth picture held on the card.</summary>
    public long Bytes => _target.Id == 0 ? 0 : _size * 4L * _size;

    private unsafe void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        _plain = Rl.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _instanced = Rl.LoadShaderFromMemory(ShaderSources.DepthVertexInstanced, ShaderSources.DepthFragment);
        _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(_instanced, "instanceTransform");
        _plainMaterial = Rl.LoadMaterialDefault();
        _plainMaterial.Shader = _plain;
        _instancedMaterial = Rl.LoadMaterialDefault();
        _instancedMaterial.Shader = _instanced;
    }

    private bool EnsureTarget(int size)
    {
        if (_target.Id != 0 && _size == size) return true;
        if (_failed && _size == size) return false;
        UnloadTarget();
        _size = size;
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (fbo == 0 || depth == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            // No depth-only frame buffer on this driver: the game draws on without sun shadows.
            if (depth != 0) Rlgl.UnloadTexture(depth);
            if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
            _failed = true;
            return false;
        }
        _failed = false;
        var tex = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        // The viewport comes from the colour texture's size even though there is no colour texture.
        _target = new RenderTexture2D { Id = fbo, Texture = tex, Depth = tex };
        return true;
    }

    public unsafe void Draw(ShadowFrame frame, RaylibMeshCache meshes, ref int drawCalls)
    {
        EnsureReady();
        if (!EnsureTarget(frame.MapSize)) return;
        Rlgl.DrawRenderBatchActive();
        Rl.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
        Rl.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        // Straight into the texture: no flip as for a colour target, so the receivers read it the same way up.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.View));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        IReadOnlyList<RenderBatch> casters = frame.Casters;
        for (int i = 0; i < casters.Count; i++)
        {
            RenderBatch batch = casters[i];
            GpuMesh[] pieces = meshes.Get(batch.Mesh, batch.SubMesh, batch.Count > 1);
            drawCalls += BatchDrawing.Draw(batch, pieces, _plainMaterial, _instancedMaterial, ref _buffer);
        }

        Rl.EndMode3D();
        Rlgl.SetCullFace(CullBack);
        Rl.EndTextureMode();
        Drawn = true;
    }

    private void UnloadTarget()
    {
        if (_target.Id == 0) return;
        Rlgl.UnloadTexture(_target.Depth.Id);
        Rlgl.UnloadFramebuffer(_target.Id);
        _target = default;
    }

    public void Dispose()
    {
        UnloadTarget();
        if (!_ready) return;
        Rl.UnloadShader(_plain);
        Rl.UnloadShader(_instanced);
        _ready = false;
    }
}
