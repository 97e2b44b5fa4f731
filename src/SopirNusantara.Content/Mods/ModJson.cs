/*
 * Gives typed access to one JSON object and keeps a record of which keys were read. The readers
 * return null both for a missing field and for a bad one; only the shared problem list tells the
 * two apart. Object opens a nested reader that adds to the same list under a longer path but keeps
 * its own record of keys. UnknownFields compares the object with that record, so it belongs after
 * the reads, and separately for each nested reader.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace SopirNusantara.Content.Mods;

/// <summary>
/// Reads the fields of one JSON object of a mod.json: each value is checked for its kind and range, a missing
/// optional field gives the default, and what is wrong goes into the mod's problems naming the field. Fields it
/// does not know are told as warnings when <see cref="UnknownFields"/> is asked (a misspelt field is otherwise a
/// silent default).
/// </summary>
public sealed class ModJson(JsonElement obj, string where, List<string> problems)
{
    /// <summary>
    /// Filled by each reader before it looks the key up, so a field with a bad value is still known
    /// and is not reported a second time as unknown.
    /// </summary>
    private readonly HashSet<string> _asked = new(StringComparer.Ordinal);

    /// <summary>
    /// Only looks: the key is not recorded as asked, so UnknownFields still lists it unless a
    /// reader also takes it.
    /// </summary>
    public bool Has(string key) => obj.TryGetProperty(key, out _);

    /// <summary>
    /// Optional means the field may be absent; once present, it must be valid whether required or
    /// not. A JSON null counts as the wrong kind.
    /// </summary>
    public string? Text(string key, int maxLength, bool required)
    {
        _asked.Add(key);
        if (!obj.TryGetProperty(key, out JsonElement e))
        {
            if (required) Problem($"{Name(key)} tidak ada");
            return null;
        }
        if (e.ValueKind != JsonValueKind.String)
        {
            Problem($"{Name(key)} harus berupa teks");
            return null;
        }
        // Trimmed before measuring, so a text of spaces alone has length 0 and is refused.
        string s = e.GetString()!.Trim();
        if (s.Length == 0 || s.Length > maxLength)
        {
            Problem($"{Name(key)} harus sepanjang 1 sampai {maxLength} karakter");
            return null;
        }
        // This rule has a cap of 64 characters of its own, so a larger maxLength does not let
        // longer texts through.
        if (ModGltf.NameProblem(s) is { } bad)
        {
            Problem($"{Name(key)} {bad}");
            return null;
        }
        return s;
    }

    /// <summary>
    /// Both ends of the range are allowed. No default is filled in here: null leaves that to the
    /// caller.
    /// </summary>
    public float? Number(string key, float min, float max)
    {
        _asked.Add(key);
        if (!obj.TryGetProperty(key, out JsonElement e)) return null;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            Problem($"{Name(key)} harus berupa angka biasa");
            return null;
        }
        if (d < min || d > max)
        {
            Problem($"{Name(key)} bernilai {d.ToString("G6", CultureInfo.InvariantCulture)}, di luar {Show(min)}..{Show(max)}");
            return null;
        }
        return (float)d;
    }

    /// <summary>
    /// Reads through Number, which also records the key and reports a wrong kind or range. Both 2
    /// and 2.0 give 2, while 2.5 is refused. The value passes through a float, which holds every
    /// whole number only up to 16,777,216, so ranges belong within that.
    /// </summary>
    public int? Whole(string key, int min, int max)
    {
        float? f = Number(key, min, max);
        if (f is not { } v) return null;
        if (v != MathF.Floor(v))
        {
            Problem($"{Name(key)} harus bilangan bulat");
            return null;
        }
        return (int)v;
    }

    /// <summary>
    /// One bad entry refuses the whole list, so a caller never gets a partly filled array. Equal
    /// minCount and maxCount ask for an exact length, as Point does with 3.
    /// </summary>
    public float[]? Numbers(string key, int minCount, int maxCount, float min, float max)
    {
        _asked.Add(key);
        if (!obj.TryGetProperty(key, out JsonElement e)) return null;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < minCount || e.GetArrayLength() > maxCount)
        {
            Problem($"{Name(key)} harus berupa daftar {minCount} sampai {maxCount} angka");
            return null;
        }
        var values = new float[e.GetArrayLength()];
        int i = 0;
        foreach (JsonElement n in e.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetDouble(out double d) || !double.IsFinite(d) || d < min || d > max)
            {
                Problem($"{Name(key)}[{i}] harus angka biasa di {Show(min)}..{Show(max)}");
                return null;
            }
            values[i++] = (float)d;
        }
        return values;
    }

    /// <summary>A list of [x, y] pairs with x rising, each within its range.</summary>
    public Vector2[]? Pairs(string key, int minCount, int maxCount, Vector2 lo, Vector2 hi)
    {
        _asked.Add(key);
        if (!obj.TryGetProperty(key, out JsonElement e)) return null;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < minCount || e.GetArrayLength() > maxCount)
        {
            Problem($"{Name(key)} harus berupa daftar {minCount} sampai {maxCount} pasangan [x, y]");
            return null;
        }
        var pairs = new Vector2[e.GetArrayLength()];
        int i = 0;
        foreach (JsonElement pair in e.EnumerateArray())
        {
            // Each x must be greater than the one before, so equal values are refused too: [0, 1],
            // [10, 2], [10, 3] fails at index 2.
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2 || !Finite(pair[0], out double x) || !Finite(pair[1], out double y)
                || x < lo.X || x > hi.X || y < lo.Y || y > hi.Y || (i > 0 && x <= pairs[i - 1].X))
            {
                Problem($"{Name(key)}[{i}] harus [x, y] dengan x di {Show(lo.X)}..{Show(hi.X)} (naik) dan y di {Show(lo.Y)}..{Show(hi.Y)}");
                return null;
            }
            pairs[i++] = new Vector2((float)x, (float)y);
        }
        return pairs;
    }

    private static bool Finite(JsonElement e, out double d)
    {
        // The kind is tested first because TryGetDouble throws on a value that is not a number.
        d = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out d) && double.IsFinite(d);
    }

    /// <summary>A point as [x, y, z] in metres of the bus's space, or the name of a node of the model.</summary>
    public Vector3? Point(string key, Vector3 lo, Vector3 hi, IReadOnlyDictionary<string, Vector3>? nodes)
    {
        _asked.Add(key);
        if (!obj.TryGetProperty(key, out JsonElement e)) return null;
        Vector3 p;
        if (e.ValueKind == JsonValueKind.String)
        {
            string node = e.GetString()!;
            // A name can only be used when a model's nodes were given; without them any name is
            // reported as missing.
            if (nodes == null || !nodes.TryGetValue(node, out p))
            {
                Problem($"{Name(key)} menyebut simpul '{Clip(node)}', yang tidak ada di model");
                return null;
            }
        }
        else
        {
            // Numbers reports its own problem, so a null is passed on without another. Its wide
            // range only screens the values; the box from lo to hi below decides for both ways of
            // giving a point.
            float[]? xyz = Numbers(key, 3, 3, -100f, 100f);
            if (xyz == null) return null;
            p = new Vector3(xyz[0], xyz[1], xyz[2]);
        }
        if (p.X < lo.X || p.Y < lo.Y || p.Z < lo.Z || p.X > hi.X || p.Y > hi.Y || p.Z > hi.Z)
        {
            Problem($"{Name(key)} ({p.X:F2}, {p.Y:F2}, {p.Z:F2}) ada di luar bus");
            return null;
        }
        return p;
    }

    /// <summary>
    /// The kind check matters to the nested reader, whose lookups throw on anything but an object.
    /// </summary>
    public ModJson? Object(string key, bool required)
    {
        _asked.Add(key);
        if (!obj.TryGetProperty(key, out JsonElement e))
        {
            if (required) Problem($"{Name(key)} tidak ada");
            return null;
        }
        if (e.ValueKind != JsonValueKind.Object)
        {
            Problem($"{Name(key)} harus berupa objek {{ … }}");
            return null;
        }
        // Paths grow by dots, so key "b" read inside "a" is reported as "a.b"; at the top level,
        // where the path is empty, the key stands alone.
        return new ModJson(e, where.Length == 0 ? key : where + "." + key, problems);
    }

    /// <summary>The fields nobody asked for, as "where.field" names.</summary>
    public IEnumerable<string> UnknownFields()
    {
        // Runs lazily, while the result is enumerated, so what counts is the set of keys asked by
        // then and not at the call.
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            if (!_asked.Contains(p.Name)) yield return Name(p.Name);
        }
    }

    private string Name(string key) => "\"" + (where.Length == 0 ? key : where + "." + key) + "\"";

    private void Problem(string p)
    {
        // A full list drops the message, but the reader that met the problem still returns null.
        if (problems.Count < ModLimits.MaxProblems) problems.Add(p);
    }

    /// <summary>
    /// The invariant culture writes 0.5 with a point, as JSON does, whatever the player's system
    /// uses.
    /// </summary>
    private static string Show(float v) => v.ToString("G6", CultureInfo.InvariantCulture);

    private static string Clip(string s) => s.Length > 40 ? s[..40] + "…" : s;
}
