/*
 * Builds a bus with the game's own model builders and saves the result to disk as glTF, PNG, WAV
 * and JSON. Export leads: it reads meshes, textures and part positions from the built model, then
 * hands the geometry to WriteGltf and the description of each mod to Manifest. One list of named
 * points feeds both the glTF nodes and the bus manifest, which keeps their names in step. Manifest
 * writes the fields shared by the three mods and calls back for the section that differs. No state
 * is kept between calls, and nothing is rolled back if a write fails halfway.
 */
using System.Numerics;
using System.Text.Json;
using SopirNusantara.Content.Buses;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Mods;

/// <summary>
/// The mod kit's exporter: writes one of the game's buses out as mods a player can start from. Three folders:
/// the bus itself (glTF model of its body and windows with their pictures, and a mod.json giving every number the
/// bus drives by), a livery for it in other colours, and its two horns as WAV files. Loaded back, the bus drives as
/// the original does.
/// </summary>
public static class BusModExporter
{
    public const string Author = "Sopir Nusantara";

    /// <summary>Writes the three mods into parent; returns their folders (bus, livery, horn).</summary>
    public static string[] Export(BusDesign bus, string parent)
    {
        // This string ties the mods together: it is the bus manifest's name and displayName and
        // also the livery's "bus" entry. Folder names come from the Id instead, so an Id of "abc"
        // gives abc-ekspor, abc-ekspor-livery and abc-ekspor-klakson.
        string name = bus.DisplayName + " Ekspor";
        string slug = bus.Id + "-ekspor";
        string busDir = Path.Combine(parent, slug);
        string liveryDir = Path.Combine(parent, slug + "-livery");
        string hornDir = Path.Combine(parent, slug + "-klakson");
        // An existing folder is accepted as it is: a second export overwrites files of the same
        // name and leaves others in place.
        foreach (string d in (ReadOnlySpan<string>)[busDir, liveryDir, hornDir]) Directory.CreateDirectory(d);

        // The model: the body and windows as the game builds them, wearing the bus's own pictures.
        BusMaterials materials = BusMaterials.For(bus);
        // The build must come before the points below, because the hinge, board and mirror
        // positions are read from the finished model's objects.
        BusModel model = BusModelBuilder.Build(bus, materials);
        Mesh body = model.Body.Owner.GetComponent<MeshFilter>()!.SharedMesh!;
        Mesh glass = model.Glass.Owner.GetComponent<MeshFilter>()!.SharedMesh!;
        File.WriteAllBytes(Path.Combine(busDir, "badan.png"), PngFile.Encode(materials.Body.MainTexture!));
        File.WriteAllBytes(Path.Combine(busDir, "kaca.png"), PngFile.Encode(materials.Glass.MainTexture!));
        Vector3 eye = BusCabBuilder.EyePoint(bus);
        // Local positions are relative to a parent, yet the points leave as root nodes, so a part
        // moved under a parent with an offset of its own would be exported in the wrong place. The
        // hatch's hinge is the parent of the hatch's object, hence the extra step up in the list.
        Vector3 door = model.Pintu.LocalPosition;
        (string Field, string Node, Vector3 At)[] points =
        [
            ("eyePoint", "MataSopir", eye), ("doorHinge", "EngselPintu", door),
            ("hatchHinge", "EngselBagasi", model.Hatch.Owner.Parent!.LocalPosition),
            ("headLamps", "LampuDepan", BusModelBuilder.HeadLampCentre(bus)), ("tailLamps", "LampuBelakang", BusModelBuilder.TailLampCentre(bus)),
            ("boardAt", "Papan", model.Root.Find("Papan")!.LocalPosition), ("mirror", "SpionKanan", model.Root.Find("SpionKanan")!.LocalPosition),
        ];
        WriteGltf(busDir, "bus", [("Badan", body, "badan", "badan.png"), ("Kaca", glass, "kaca", "kaca.png")],
            [.. points.Select(p => (p.Node, p.At))]);

        // Gear ratios come from a newly made VehicleDynamics and not from the design, so the list
        // does not depend on which bus is exported.
        var dyn = new VehicleDynamics();
        Manifest(busDir, name, "bus", w =>
        {
            w.WriteStartObject("bus");
            // Must stay equal to the name given to WriteGltf plus ".gltf".
            w.WriteString("model", "bus.gltf");
            w.WriteString("displayName", name);
            w.WriteString("type", bus.Kind);
            w.WriteString("board", bus.Board);
            Number(w, "massKg", bus.Mass);
            Number(w, "lengthM", bus.Length);
            Number(w, "widthM", bus.Width);
            Number(w, "heightM", bus.Height);
            Number(w, "wheelbaseM", bus.Wheelbase);
            Number(w, "wheelRadiusM", bus.WheelRadius);
            Number(w, "topSpeedKmh", bus.TopSpeedKmh);
            w.WriteNumber("decks", bus.Decks);
            w.WriteStartObject("engine");
            w.WriteStartArray("gears");
            foreach (float g in dyn.GearRatios) w.WriteNumberValue(Math.Round(g, 4));
            w.WriteEndArray();
            w.WriteEndObject();
            // The places of the parts, by the model's named nodes (each may be given as [x, y, z] instead).
            foreach (var (field, node, _) in points) w.WriteString(field, node);
            w.WriteEndObject();
        });

        // A livery for the exported bus in other colours.
        BusDesign recoloured = bus with { BodyColour = 0x0E7C66, StripeColour = 0xFFD23F, AccentColour = 0xE4572E, DisplayName = name };
        // The copy made by "with" leaves the exported design untouched. Only the body is
        // repainted, so the livery carries no glass picture.
        File.WriteAllBytes(Path.Combine(liveryDir, "badan.png"), PngFile.Encode(Livery.PaintBody(recoloured)));
        Manifest(liveryDir, name + " Hijau", "livery", w =>
        {
            w.WriteStartObject("livery");
            // Refers to the bus by its display name, not by its folder.
            w.WriteString("bus", name);
            w.WriteString("body", "badan.png");
            w.WriteEndObject();
        });

        // Both clips are taken from the shared library and not from the design, so the horn mod
        // differs between buses only in its names.
        AudioClip horn = ClipLibrary.Shared.HornLoop, melody = ClipLibrary.Shared.TeloletHorn;
        WavFile.Write(Path.Combine(hornDir, "klakson.wav"), horn.Samples, horn.SampleRate, 1);
        WavFile.Write(Path.Combine(hornDir, "telolet.wav"), melody.Samples, melody.SampleRate, 1);
        Manifest(hornDir, name + " Klakson", "horn", w =>
        {
            w.WriteStartObject("horn");
            w.WriteString("horn", "klakson.wav");
            w.WriteString("telolet", "telolet.wav");
            w.WriteEndObject();
        });
        return [busDir, liveryDir, hornDir];
    }

    /// <summary>
    /// The callback runs while the root object is open and must close whatever it opens. One
    /// missing end call would make the last WriteEndObject close the inner object and leave the
    /// JSON unfinished.
    /// </summary>
    private static void Manifest(string dir, string name, string kind, Action<Utf8JsonWriter> body)
    {
        // Disposal runs in reverse order: the writer flushes into the stream first, then the
        // stream closes.
        using var stream = new FileStream(Path.Combine(dir, ModLoader.ManifestName), FileMode.Create, FileAccess.Write);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        w.WriteStartObject();
        w.WriteString("name", name);
        w.WriteString("author", Author);
        w.WriteString("version", "1.0");
        w.WriteString("kind", kind);
        w.WriteString("gameVersion", AppInfo.Version);
        body(w);
        w.WriteEndObject();
    }

    /// <summary>
    /// Widening a float exposes its binary error, so 2.55f would print as 2.549999952316284.
    /// Rounding to four places gives 2.55 again.
    /// </summary>
    private static void Number(Utf8JsonWriter w, string key, float v) => w.WriteNumber(key, Math.Round((double)v, 4));

    // glTF faces the same way as the bus but its +X is the model's left: mirror X on the way out.
    private static Vector3 Flip(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>Writes name.gltf and name.bin: one node a mesh, each with its own material and picture, and empty nodes for points.</summary>
    public static void WriteGltf(string dir, string name, (string Node, Mesh Mesh, string Material, string? Picture)[] parts, (string Node, Vector3 At)[] points)
    {
        // The binary data is gathered before any JSON is written, because the views, accessors and
        // buffer length in the JSON describe it.
        using var bin = new MemoryStream();
        var views = new List<(int Offset, int Length, int Target)>();
        // Min and Max are filled for positions only, where glTF requires them.
        var accessors = new List<(int View, int Count, string Type, int Component, Vector3? Min, Vector3? Max)>();
        // Appends one block and returns its view index. glTF wants offsets aligned to the
        // component size, here four bytes, so a block following 10 bytes would start at 12. The
        // recorded length leaves the padding out.
        int Add(ReadOnlySpan<byte> data, int target)
        {
            while (bin.Length % 4 != 0) bin.WriteByte(0);
            views.Add(((int)bin.Length, data.Length, target));
            bin.Write(data);
            return views.Count - 1;
        }
        // Runs parallel to parts: entry i holds the accessor numbers of part i.
        var meshAccessors = new List<(int Pos, int Nrm, int Uv, int Idx)>();
        foreach (var (_, mesh, _, _) in parts)
        {
            var pos = new float[mesh.VertexCount * 3];
            var nrm = new float[mesh.VertexCount * 3];
            var uv = new float[mesh.VertexCount * 2];
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                Vector3 p = Flip(mesh.Positions[i]), n = Flip(mesh.Normals[i]);
                (pos[i * 3], pos[i * 3 + 1], pos[i * 3 + 2]) = (p.X, p.Y, p.Z);
                (nrm[i * 3], nrm[i * 3 + 1], nrm[i * 3 + 2]) = (n.X, n.Y, n.Z);
                (uv[i * 2], uv[i * 2 + 1]) = (mesh.TexCoords[i].X, mesh.TexCoords[i].Y);
                // Bounds are taken after the mirroring, since they must match the stored vertices:
                // a mesh from x = -1 to 3 is written as -3 to 1.
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            // Indices keep their order, so the mirroring alone reverses the winding of each
            // triangle.
            var idx = new uint[mesh.Indices.Length];
            for (int i = 0; i < idx.Length; i++) idx[i] = (uint)mesh.Indices[i];
            const int ArrayBuffer = 34962, ElementBuffer = 34963, Float = 5126, UInt = 5125;
            accessors.Add((Add(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pos.AsSpan()), ArrayBuffer), mesh.VertexCount, "VEC3", Float, min, max));
            accessors.Add((Add(System.Runtime.InteropServices.MemoryMarshal.AsBytes(nrm.AsSpan()), ArrayBuffer), mesh.VertexCount, "VEC3", Float, null, null));
            accessors.Add((Add(System.Runtime.InteropServices.MemoryMarshal.AsBytes(uv.AsSpan()), ArrayBuffer), mesh.VertexCount, "VEC2", Float, null, null));
            accessors.Add((Add(System.Runtime.InteropServices.MemoryMarshal.AsBytes(idx.AsSpan()), ElementBuffer), idx.Length, "SCALAR", UInt, null, null));
            // Four accessors were just added, so the first is four back from the end: the second
            // mesh gets 8 - 4 = 4 and uses 4 to 7.
            int a = accessors.Count - 4;
            meshAccessors.Add((a, a + 1, a + 2, a + 3));
        }
        while (bin.Length % 4 != 0) bin.WriteByte(0);
        File.WriteAllBytes(Path.Combine(dir, name + ".bin"), bin.ToArray());

        using var stream = new FileStream(Path.Combine(dir, name + ".gltf"), FileMode.Create, FileAccess.Write);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteStartObject("asset");
        w.WriteString("version", "2.0");
        w.WriteString("generator", "Sopir Nusantara mod kit");
        w.WriteEndObject();
        w.WriteNumber("scene", 0);
        w.WriteStartArray("scenes");
        w.WriteStartObject();
        w.WriteStartArray("nodes");
        // Nodes are numbered by their place in the array below, meshes first and points after. Two
        // parts and seven points give 0 to 8, with the points from 2 on.
        for (int i = 0; i < parts.Length + points.Length; i++) w.WriteNumberValue(i);
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteStartArray("nodes");
        for (int i = 0; i < parts.Length; i++)
        {
            w.WriteStartObject();
            w.WriteString("name", parts[i].Node);
            w.WriteNumber("mesh", i);
            w.WriteEndObject();
        }
        foreach (var (node, at) in points)
        {
            w.WriteStartObject();
            w.WriteString("name", node);
            // Points are mirrored like the vertices, or the door hinge would land on the other
            // side of the body.
            Vector3 t = Flip(at);
            w.WriteStartArray("translation");
            foreach (float f in (ReadOnlySpan<float>)[t.X, t.Y, t.Z]) w.WriteNumberValue(f);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("meshes");
        for (int i = 0; i < parts.Length; i++)
        {
            var (p, n, u, x) = meshAccessors[i];
            w.WriteStartObject();
            w.WriteString("name", parts[i].Node);
            w.WriteStartArray("primitives");
            w.WriteStartObject();
            w.WriteStartObject("attributes");
            w.WriteNumber("POSITION", p);
            w.WriteNumber("NORMAL", n);
            w.WriteNumber("TEXCOORD_0", u);
            w.WriteEndObject();
            w.WriteNumber("indices", x);
            // Each part has its own material at the same index, even when two parts share a
            // material name.
            w.WriteNumber("material", i);
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("materials");
        // Counts only parts with a picture, so texture numbers can lag behind material numbers:
        // picture, none, picture gives textures 0 and 1 for materials 0 and 2.
        int pictures = 0;
        foreach (var part in parts)
        {
            w.WriteStartObject();
            w.WriteString("name", part.Material);
            w.WriteStartObject("pbrMetallicRoughness");
            if (part.Picture != null)
            {
                w.WriteStartObject("baseColorTexture");
                w.WriteNumber("index", pictures++);
                w.WriteEndObject();
            }
            // Written out because glTF takes a missing factor as 1, fully metallic.
            w.WriteNumber("metallicFactor", 0);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        // glTF does not allow empty arrays, so both lists are left out when no part has a picture.
        if (pictures > 0)
        {
            w.WriteStartArray("textures");
            for (int i = 0; i < pictures; i++)
            {
                w.WriteStartObject();
                w.WriteNumber("source", i);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("images");
            // Same order and same skipping as the materials loop, which makes image k the one that
            // texture k points to.
            foreach (var part in parts)
            {
                if (part.Picture == null) continue;
                w.WriteStartObject();
                // Only the file name is recorded. The caller has to put the picture into the same
                // folder, as Export does before calling.
                w.WriteString("uri", part.Picture);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteStartArray("buffers");
        w.WriteStartObject();
        w.WriteString("uri", name + ".bin");
        // Includes the final padding, so it equals the size of the .bin file.
        w.WriteNumber("byteLength", bin.Length);
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteStartArray("bufferViews");
        foreach (var (offset, length, target) in views)
        {
            w.WriteStartObject();
            w.WriteNumber("buffer", 0);
            w.WriteNumber("byteOffset", offset);
            w.WriteNumber("byteLength", length);
            w.WriteNumber("target", target);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("accessors");
        foreach (var (view, count, type, component, min, max) in accessors)
        {
            w.WriteStartObject();
            // No byteOffset is given, as each accessor starts at the beginning of its own view.
            w.WriteNumber("bufferView", view);
            w.WriteNumber("componentType", component);
            w.WriteNumber("count", count);
            w.WriteString("type", type);
            // The bounds are written unrounded so that they agree with the floats in the buffer.
            if (min is { } lo && max is { } hi)
            {
                w.WriteStartArray("min");
                foreach (float f in (ReadOnlySpan<float>)[lo.X, lo.Y, lo.Z]) w.WriteNumberValue(f);
                w.WriteEndArray();
                w.WriteStartArray("max");
                foreach (float f in (ReadOnlySpan<float>)[hi.X, hi.Y, hi.Z]) w.WriteNumberValue(f);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
