using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace SopirNusantara.Content.World;

/// <summary>
/// What the fields of <see cref="WorldMap"/> hold, as a world file's author reads them: a JSON null where a list, an
/// object or a text belongs, found wherever it is with its path, and what a field at a JSON path should hold (for the
/// reader's type errors). Worked out from the map's own types, so a field added there is covered without more code.
/// </summary>
internal static class WorldFields
{
    private sealed record Field(PropertyInfo Property, string JsonName, bool MayBeNull, bool ElementsMayBeNull);

    private static readonly ConcurrentDictionary<Type, Field[]> s_fields = new();

    // The walks below keep the place they are at in one builder: a file of a million items costs no million strings.

    /// <summary>Every null in the map that its type does not allow, with its place (e.g. towns[3].lamps[0]).</summary>
    public static void FindNulls(WorldMap map, WorldFaults faults) => VisitObject(map, new StringBuilder(), faults);

    private static void VisitObject(object obj, StringBuilder place, WorldFaults faults)
    {
        foreach (Field f in FieldsOf(obj.GetType()))
        {
            object? value = f.Property.GetValue(obj);
            int mark = place.Length;
            if (mark > 0) place.Append('.');
            place.Append(f.JsonName);
            if (value == null)
            {
                if (!f.MayBeNull) faults.Fault($"{place}: is null; it needs {Describe(f.Property.PropertyType)}");
            }
            else VisitValue(value, place, f.ElementsMayBeNull, faults);
            place.Length = mark;
        }
    }

    private static void VisitValue(object value, StringBuilder place, bool elementsMayBeNull, WorldFaults faults)
    {
        if (value is string || value.GetType().IsPrimitive || value is float[]) return;
        if (value is IList list)
        {
            Type element = ElementType(value.GetType()) ?? typeof(object);
            // Lists of pairs hold nothing further down but their own nulls.
            bool deeper = IsMapType(element) || ElementType(element) is { } inner && inner != typeof(float);
            for (int i = 0; i < list.Count; i++)
            {
                object? item = list[i];
                if (item == null)
                {
                    if (!elementsMayBeNull) faults.Fault($"{place}[{i}]: is null; it needs {Describe(element)}");
                    continue;
                }
                if (!deeper) continue;
                int mark = place.Length;
                place.Append('[').Append(i).Append(']');
                VisitValue(item, place, false, faults);
                place.Length = mark;
            }
            return;
        }
        if (IsMapType(value.GetType())) VisitObject(value, place, faults);
    }

    /// <summary>
    /// Every field of the file that the map has no place for, as a warning: the reader passes over it, and a
    /// misspelt "hoses" would otherwise leave a town empty without a word.
    /// </summary>
    public static void FindUnknown(JsonElement root, WorldFaults faults) => VisitJson(root, typeof(WorldMap), new StringBuilder(), faults);

    private static void VisitJson(JsonElement element, Type type, StringBuilder place, WorldFaults faults)
    {
        if (element.ValueKind == JsonValueKind.Object && IsMapType(type))
        {
            Field[] fields = FieldsOf(type);
            foreach (JsonProperty p in element.EnumerateObject())
            {
                Field? field = null;
                foreach (Field f in fields) if (p.NameEquals(f.JsonName)) field = f;
                if (field == null && faults.WarningCount >= WorldLimits.MaxListed)
                {
                    faults.Warn("");
                    continue;
                }
                int mark = place.Length;
                if (mark > 0) place.Append('.');
                place.Append(field?.JsonName ?? p.Name);
                if (field == null) faults.Warn($"{WorldFaults.Quote(place.ToString())}: not a field the world file knows; passed over");
                else VisitJson(p.Value, field.Property.PropertyType, place, faults);
                place.Length = mark;
            }
        }
        else if (element.ValueKind == JsonValueKind.Array && ElementType(type) is { } item && IsMapType(item))
        {
            int i = 0;
            foreach (JsonElement e in element.EnumerateArray())
            {
                int mark = place.Length;
                place.Append('[').Append(i++).Append(']');
                VisitJson(e, item, place, faults);
                place.Length = mark;
            }
        }
    }

    /// <summary>What the field at a reader's JSON path ("$.towns[3].houses") should hold, or null if there is none.</summary>
    public static string? ExpectedAt(string? jsonPath)
    {
        if (jsonPath is not { Length: > 0 } || jsonPath[0] != '$') return null;
        Type? type = typeof(WorldMap);
        int i = 1;
        while (i < jsonPath.Length && type != null)
        {
            if (jsonPath[i] == '.')
            {
                int end = i + 1;
                while (end < jsonPath.Length && jsonPath[end] != '.' && jsonPath[end] != '[') end++;
                type = PropertyType(type, jsonPath[(i + 1)..end]);
                i = end;
            }
            else if (jsonPath.AsSpan(i).StartsWith("['"))
            {
                int end = jsonPath.IndexOf("']", i + 2, StringComparison.Ordinal);
                if (end < 0) return null;
                type = PropertyType(type, jsonPath[(i + 2)..end]);
                i = end + 2;
            }
            else if (jsonPath[i] == '[')
            {
                int end = jsonPath.IndexOf(']', i);
                if (end < 0) return null;
                type = ElementType(type);
                i = end + 1;
            }
            else return null;
        }
        return type == null ? null : Describe(type);
    }

    private static Type? PropertyType(Type type, string jsonName)
    {
        if (!IsMapType(type)) return null;
        foreach (Field f in FieldsOf(type)) if (f.JsonName == jsonName) return f.Property.PropertyType;
        return null;
    }

    private static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    private static string Describe(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(int)) return "a whole number";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(string)) return "a text";
        if (type == typeof(float[])) return "a pair of numbers [x, z]";
        if (type == typeof(List<float[]>)) return "a list of [x, z] pairs";
        if (ElementType(type) != null) return "a list";
        return "an object";
    }

    private static bool IsMapType(Type type) => type == typeof(WorldMap) || type.DeclaringType == typeof(WorldMap);

    private static Field[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        // The context is not thread-safe; each type is worked out once with its own.
        var nullability = new NullabilityInfoContext();
        var fields = new List<Field>();
        foreach (PropertyInfo p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanRead || !p.CanWrite) continue;
            NullabilityInfo info = nullability.Create(p);
            bool elementsMayBeNull = info.GenericTypeArguments.Length == 1 && info.GenericTypeArguments[0].ReadState != NullabilityState.NotNull;
            bool mayBeNull = p.PropertyType.IsValueType ? Nullable.GetUnderlyingType(p.PropertyType) != null : info.ReadState != NullabilityState.NotNull;
            fields.Add(new Field(p, JsonNamingPolicy.CamelCase.ConvertName(p.Name), mayBeNull, elementsMayBeNull));
        }
        return fields.ToArray();
    });
}
