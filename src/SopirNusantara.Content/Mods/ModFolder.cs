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
                problem = $"there is no file '{name}' in the mod's folder";
                return null;
            }
            if (info.LinkTarget != null)
            {
                problem = $"'{name}' is a link; a mod's files must be in its own folder";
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
                problem = $"the mod's files come to more than {ModLimits.MaxModBytes / (1024 * 1024)} MB";
            }
            problem = $"'{name}': {problem}";
            return null;
        }
        _budget -= bytes!.Length;
        return bytes;
    }

    /// <summary>Why a file name given by a mod may not be used, or null when it is a plain name inside the folder.</summary>
    public static string? NameProblem(string name)
    {
        if (string.IsNullOrEmpty(name)) return "a file name is empty";
        if (name.Length > 200) return "a file name is longer than 200 characters";
        foreach (char c in name)
        {
            if (char.IsControl(c)) return "a file name contains a control character";
        }
        string shown = "'" + name + "'";
        if (name.Contains("://", StringComparison.Ordinal) || name.StartsWith("//", StringComparison.Ordinal)) return shown + " points outside the mod (a network or other URI)";
        if (name.Contains('\\', StringComparison.Ordinal)) return shown + " uses '\\'; write '/' between folders";
        if (name.StartsWith('/') || (name.Length >= 2 && name[1] == ':')) return shown + " is an absolute path; name files relative to the mod's folder";
        foreach (string part in name.Split('/'))
        {
            if (part == "..") return shown + " goes up out of the mod's folder ('..')";
            if (part.Length == 0 || part == ".") return shown + " has an empty or '.' folder in it";
        }
        return null;
    }
}
