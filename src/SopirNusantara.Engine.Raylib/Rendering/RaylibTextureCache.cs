using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using EngineTexture = SopirNusantara.Engine.Rendering.Texture;

namespace SopirNusantara.Engine.Raylib;

/// <summary>Graphics-card copies of the engine's pictures, uploaded on first use and again after a change.</summary>
public sealed class RaylibTextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, (Texture2D Gpu, int Version, int LastUsed)> _cache = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _stale = [];

    /// <summary>The window's frame number; what is drawn is stamped with it.</summary>
    public int Frame { get; set; }

    public int Count => _cache.Count;

    /// <summary>Bytes of the uploaded pictures' pixels held on the card now (attached targets not counted).</summary>
    public long Bytes { get; private set; }
    private readonly Dictionary<EngineTexture, Texture2D> _attached = new(ReferenceEqualityComparer.Instance);

    /// <summary>The one cache of the window; valid between the window's opening and closing.</summary>
    public static RaylibTextureCache Shared { get; } = new();

    public unsafe Texture2D Get(EngineTexture texture)
    {
        if (_attached.TryGetValue(texture, out Texture2D live)) return live;
        if (_cache.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version)
            {
                if (entry.LastUsed != Frame) _cache[texture] = entry with { LastUsed = Frame };
                return entry.Gpu;
            }
            if (entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
            {
                fixed (byte* p = texture.Pixels) Rl.UpdateTexture(entry.Gpu, p);
                _cache[texture] = (entry.Gpu, texture.Version, Frame);
                return entry.Gpu;
            }
            Rl.UnloadTexture(entry.Gpu);
            Bytes -= SizeOf(entry.Gpu);
        }
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Rl.LoadTextureFromImage(image);
        }
        Rl.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Rl.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _cache[texture] = (gpu, texture.Version, Frame);
        Bytes += SizeOf(gpu);
        return gpu;
    }

    private static long SizeOf(Texture2D gpu) => gpu.Width * 4L * gpu.Height;

    /// <summary>
    /// Makes a picture stand for a texture that already lives on the card (a camera's render target): Get returns
    /// it as it is, never uploading the picture's pixels. The one who attached it frees it.
    /// </summary>
    public void Attach(EngineTexture texture, Texture2D gpu)
    {
        Release(texture);
        _attached[texture] = gpu;
    }

    public void Detach(EngineTexture texture) => _attached.Remove(texture);

    /// <summary>Frees the card's copy of a picture that the game no longer uses.</summary>
    public void Release(EngineTexture texture)
    {
        if (!_cache.Remove(texture, out var entry)) return;
        Rl.UnloadTexture(entry.Gpu);
        Bytes -= SizeOf(entry.Gpu);
    }

    /// <summary>Frees the card's copies of every picture not drawn since frame olderThan (attached ones stay).</summary>
    public void Sweep(int olderThan)
    {
        _stale.Clear();
        foreach (var (texture, entry) in _cache) if (entry.LastUsed < olderThan) _stale.Add(texture);
        foreach (EngineTexture texture in _stale) Release(texture);
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var (gpu, _, _) in _cache.Values) Rl.UnloadTexture(gpu);
        _cache.Clear();
        _attached.Clear();
        Bytes = 0;
    }
}
