using SopirNusantara.Engine;

namespace SopirNusantara.Content.Mods;

/// <summary>
/// One mod's folder as the loader sees it: every file the mod names is taken relative to the folder and read
/// through the bounded reader, within one byte budget for the whole mod. A name that could leave the folder (an
/// absolute path, "..", a URI with a scheme, a link anywhere along the way) is refused before anything is opened, and
/// a file that turns out to be outside the folder once open (a link put in its place meanwhile) is refused too.
/// </summary>
public sealed class ModFolder
{
    private readonly string _root;
    private long _budget = ModLimits.MaxModBytes;

    // Where the folder really is, to check each opened file against; null where the system cannot tell.
    private readonly string? _real;

    public ModFolder(string path)
    {
        _root = Path.GetFullPath(path);
        _real = BoundedFile.RealPath(_root);
    }

    public string Root => _root;

    /// <summary>Bytes the mod has read so far.</summary>
    public long BytesRead => ModLimits.MaxModBytes - _budget;

    /// <summary>The full path of a file the mod names, or null with the reason it may not be read.</summary>
    public string? Resolve(string name, out string? problem)
    {
        problem = NameProblem(name);
        if (problem != null) return null;
        string[] parts = name.Split('/');
        string at = _root;
        foreach (string part in parts)
        {
            at = Path.Combine(at, part);
            FileSystemInfo info = new FileInfo(at);
            if (!info.Exists && Directory.Exists(at)) info = new DirectoryInfo(at);
            if (!info.Exists && info.LinkTarget == null)
            {
                problem = $"tidak ada berkas '{name}' di folder mod";
                return null;
            }
            if (info.LinkTarget != null)
            {
                problem = $"'{name}' adalah tautan; berkas mod harus ada di foldernya sendiri";
                return null;
            }
        }
        return at;
    }

    /// <summary>Reads a named file of at most maxBytes (and within what is left of the mod's budget).</summary>
    public byte[]? Read(string name, long maxBytes, out string? problem)
    {
        string? path = Resolve(name, out problem);
        if (path == null) return null;
        long cap = Math.Min(maxBytes, _budget);
        // The names were checked link by link above; the check on the opened file catches one swapped in since.
        bool read = _real != null ? BoundedFile.TryReadAllWithin(path, _real, cap, out byte[]? bytes, out problem) : BoundedFile.TryReadAll(path, cap, out bytes, out problem);
        if (!read)
        {
            if (cap < maxBytes && problem != null && problem.StartsWith("the file is more", StringComparison.Ordinal))
            {
                problem = $"berkas-berkas mod lebih dari {ModLimits.MaxModBytes / (1024 * 1024)} MB";
            }
            problem = $"'{name}': {ModTexts.Reader(problem)}";
            return null;
        }
        _budget -= bytes!.Length;
        return bytes;
    }

    /// <summary>Why a file name given by a mod may not be used, or null when it is a plain name inside the folder.</summary>
    public static string? NameProblem(string name)
    {
        if (string.IsNullOrEmpty(name)) return "ada nama berkas yang kosong";
        if (name.Length > 200) return "ada nama berkas yang lebih dari 200 karakter";
        foreach (char c in name)
        {
            if (char.IsControl(c)) return "ada nama berkas yang berisi karakter kendali";
        }
        string shown = "'" + name + "'";
        if (name.Contains("://", StringComparison.Ordinal) || name.StartsWith("//", StringComparison.Ordinal)) return shown + " menunjuk ke luar mod (alamat jaringan atau URI lain)";
        if (name.Contains('\\', StringComparison.Ordinal)) return shown + " memakai '\\'; tulis '/' di antara folder";
        if (name.StartsWith('/') || (name.Length >= 2 && name[1] == ':')) return shown + " adalah jalur mutlak; sebut berkas relatif terhadap folder mod";
        foreach (string part in name.Split('/'))
        {
            if (part == "..") return shown + " naik keluar dari folder mod ('..')";
            if (part.Length == 0 || part == ".") return shown + " berisi folder kosong atau '.'";
        }
        return null;
    }
}
