/*
 * Turns command-line options into one of three runs over a description file: a text sketch, one
 * world, or a world for each listed size. Options are parsed in full before the file is read, so a
 * bad option ends with exit code 2, while failures caught in reading, generating or writing end
 * with 1. Worlds bound for disk go through the local Write function, which pairs them with their
 * lines.
 */
using SopirNusantara.WorldGen;

// Generates world files from a description:
//   SopirNusantara.WorldGen DESCRIPTION [--seed N] [--size 1..10] [--out FILE]
//   SopirNusantara.WorldGen DESCRIPTION --all FOLDER      (every size of WorldGenerator.Sizes, named STEM-Nx.json)
// Each world file is written with its career lines beside it (STEM-Nx.routes.json).
const string usage = "usage: SopirNusantara.WorldGen DESCRIPTION [--seed N] [--size 1..10] [--out FILE | --all FOLDER | --sketch]";
if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine(usage);
    return args.Length == 0 ? 2 : 0;
}
string description = args[0];
int seed = 32, size = 10;
string? output = null, folder = null;
bool sketch = false;
for (int i = 1; i < args.Length; i++)
{
    // Advances the loop's own index, so a value is not read again as an option; when none is left,
    // the index stays put and the message names the option.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    try
    {
        switch (args[i])
        {
            case "--seed": seed = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
            // Only parsed here: 11 passes, then the generator's range check throws and the exit
            // code is 1.
            case "--size": size = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
            case "--out": output = Next(); break;
            case "--all": folder = Next(); break;
            case "--sketch": sketch = true; break;
            default: throw new ArgumentException($"unknown option {args[i]}");
        }
    }
    catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
    {
        Console.Error.WriteLine($"{e.Message}\n{usage}");
        return 2;
    }
}
try
{
    WorldDescription d = WorldGenerator.ReadDescription(File.ReadAllText(description));
    string stem = Path.GetFileNameWithoutExtension(description);
    // Sketch wins over the folder and output options, and the seed has no effect on it.
    if (sketch) Console.Out.Write(WorldGenerator.Sketch(d, size));
    else if (folder != null)
    {
        Directory.CreateDirectory(folder);
        foreach (int s in WorldGenerator.Sizes) Write(d, Path.Combine(folder, WorldGenerator.FileName(stem, s)), WorldGenerator.Generate(d, seed, s));
    }
    else
    {
        string text = WorldGenerator.Generate(d, seed, size);
        if (output == null) Console.Out.Write(text);
        else Write(d, output, text);
    }
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or ArgumentException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"{description}: {e.Message}");
    return 1;
}

// The world file and its career lines beside it.
static void Write(WorldDescription d, string path, string text)
{
    // Worked out before either file is written, so a world whose lines fail leaves neither behind.
    string lines = LineGenerator.Generate(d, text, path);
    File.WriteAllText(path, text);
    File.WriteAllText(LineGenerator.FileName(path), lines);
    Console.WriteLine($"{path}: {text.Length / 1024} KB; {WorldGenerator.Summary(SopirNusantara.Content.World.WorldFile.Load(text, path))}; its lines in {LineGenerator.FileName(path)}");
}
