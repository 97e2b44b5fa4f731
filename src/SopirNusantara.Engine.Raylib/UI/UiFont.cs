using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace SopirNusantara.Engine.Raylib;

/// <summary>The UI's font: the desktop's sans font found by fontconfig, with every Latin glyph; raylib's own where none is found.</summary>
internal static class UiFont
{
    /// <summary>Pixel size the glyphs are rendered at; smaller and larger texts are scaled with mipmaps.</summary>
    public const int AtlasSize = 64;

    public static (Font Font, bool Owned, string Source) Load()
    {
        string? path = FindSans();
        if (path != null)
        {
            int[] codepoints = Codepoints();
            Font f = Rl.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (Rl.IsFontValid(f) && f.GlyphCount > 0)
            {
                Texture2D atlas = f.Texture;
                Rl.GenTextureMipmaps(ref atlas);
                f.Texture = atlas;
                Rl.SetTextureFilter(atlas, TextureFilter.Trilinear);
                return (f, true, path);
            }
        }
        return (Rl.GetFontDefault(), false, "raylib's built-in font");
    }

    /// <summary>Basic Latin, Latin-1 and Latin Extended A and B, and the punctuation and arrows the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 592; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2039, 0x203A, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713]);
        return [.. list];
    }

    private static string? FindSans()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("sans");
            using Process? p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            if (file.Length > 0 && File.Exists(file)) return file;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
        }
        const string dejavu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        return File.Exists(dejavu) ? dejavu : null;
    }
}
