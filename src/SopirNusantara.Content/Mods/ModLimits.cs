namespace SopirNusantara.Content.Mods;

/// <summary>
/// The hard caps on what a mod may hold. Each is far above what a good bus needs and far below what would stall
/// the game or fill its memory; a mod over any of them is refused with the figure it broke.
/// </summary>
public static class ModLimits
{
    public const int MaxModFolders = 64;
    public const long MaxManifestBytes = 64 * 1024;
    public const long MaxModelBytes = 32L * 1024 * 1024;

    /// <summary>All the files one mod reads together: model, buffers, pictures, sounds.</summary>
    public const long MaxModBytes = 96L * 1024 * 1024;

    public const int MaxTriangles = 200_000;
    public const int MaxVertices = 200_000;
    public const int MaxNodes = 1_000;
    public const int MaxNodeDepth = 32;
    public const int MaxMeshes = 256;
    public const int MaxPrimitives = 512;
    public const int MaxAccessors = 4_096;
    public const int MaxMaterials = 64;
    public const int MaxImages = 16;
    public const int MaxBuffers = 16;

    /// <summary>One picture's side and its pixels: 2048² is a few millimetres a pixel on a 12 m bus.</summary>
    public const int MaxPictureSide = 4096;
    public const long MaxPicturePixels = 2048L * 2048;

    /// <summary>Every picture of one mod together.</summary>
    public const long MaxModPixels = 4L * 2048 * 2048;
    public const long MaxPictureBytes = 16L * 1024 * 1024;

    public const long MaxSoundBytes = 16L * 1024 * 1024;
    public const float MaxSoundSeconds = 30f;
    public const int MinSampleRate = 8_000, MaxSampleRate = 96_000;

    /// <summary>A world file: the shipped one is 21 KB; a world of a thousand towns fits.</summary>
    public const long MaxWorldBytes = 8L * 1024 * 1024;

    public const int MaxNameLength = 40;
    public const int MaxAuthorLength = 60;
    public const int MaxVersionLength = 20;

    /// <summary>Problems kept per mod: one broken file can give thousands, and the panel and the log show them all.</summary>
    public const int MaxProblems = 20;
}
