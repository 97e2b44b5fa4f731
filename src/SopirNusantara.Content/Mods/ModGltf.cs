/*
 * Turns the bytes of a mod's glTF model into engine meshes, or into null with the reasons added to
 * the caller's problem list. Read fetches the file and hands it to Parse, which finds the JSON and
 * lets CheckJson walk it. The passes are joined by one dictionary: Fetch fills it with the outside
 * buffers and pictures, and the glTF library's resolver answers from it alone, so the JSON check
 * has to run first. Convert then walks the scene tree, bakes each node's world transform into its
 * vertices, mirrors X and gives each part a role from its material's name.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using SharpGLTF.Schema2;
using SopirNusantara.Engine;
using EngineMaterial = SopirNusantara.Engine.Rendering.Material;
using EngineMesh = SopirNusantara.Engine.Rendering.Mesh;
using EngineTexture = SopirNusantara.Engine.Rendering.Texture;

namespace SopirNusantara.Content.Mods;

/// <summary>
/// Reads a mod's glTF 2.0 model (.glb, or .gltf with its buffers and PNG/JPEG pictures) in two passes. First its
/// JSON is checked by us against the caps, the extensions we support and the rules for file names, and every
/// file it names is read through the mod's folder; only then does the managed glTF library parse it, from those
/// bytes alone (it opens no file of its own). The meshes are then turned into ours, every number checked finite.
/// </summary>
public static class ModGltf
{
    /// <summary>Extensions that change nothing we draw; any other a model uses is refused by its name.</summary>
    public static readonly IReadOnlySet<string> HarmlessExtensions = new HashSet<string>(StringComparer.Ordinal)
    {
        "KHR_materials_unlit", "KHR_materials_emissive_strength",
    };

    /// <summary>
    /// Loads the named model through the folder, so its bytes count against the mod's budget, and
    /// passes them to Parse. A null result comes with at least one entry in the problem list.
    /// </summary>
    public static ModModel? Read(ModFolder folder, string file, List<string> problems)
    {
        if (!file.EndsWith(".glb", StringComparison.OrdinalIgnoreCase) && !file.EndsWith(".gltf", StringComparison.OrdinalIgnoreCase))
        {
            problems.Add($"model '{file}' bukan .glb maupun .gltf");
            return null;
        }
        // The folder resolves the name and applies the smaller of this cap and the mod's remaining
        // budget; its reason already names the file, so only the word "model" is put in front.
        byte[]? bytes = folder.Read(file, ModLimits.MaxModelBytes, out string? problem);
        if (bytes == null)
        {
            problems.Add("model " + problem);
            return null;
        }
        return Parse(folder, file, bytes, problems);
    }

    /// <summary>Checks and reads model bytes; files it names come from the folder.</summary>
    public static ModModel? Parse(ModFolder folder, string file, byte[] bytes, List<string> problems)
    {
        // The count before the first pass is kept so that growth of the list shows whether
        // CheckJson, which returns nothing itself, found anything wrong.
        int before = problems.Count;
        ReadOnlyMemory<byte> json;
        // The first four bytes decide between the two forms, not the file's extension: a .gltf
        // file that begins with "glTF" is read as a binary container.
        bool binary = bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("glTF"u8);
        if (binary)
        {
            if (GlbJson(bytes, out json) is { } bad)
            {
                problems.Add($"model '{file}': {bad}");
                return null;
            }
        }
        else
        {
            json = bytes;
        }

        // GetString throws InvalidOperationException on bytes that are not UTF-8, and the catch
        // below takes JsonException only, so such bytes are refused before any text is read.
        if (!System.Text.Unicode.Utf8.IsValid(json.Span))
        {
            problems.Add($"model '{file}': JSON-nya bukan teks UTF-8");
            return null;
        }
        var files = new Dictionary<string, ArraySegment<byte>>(StringComparer.Ordinal);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
            CheckJson(doc.RootElement, binary, folder, files, file, problems);
        }
        catch (JsonException e)
        {
            problems.Add($"model '{file}' bukan JSON yang sah: {e.Message}");
        }
        // All the findings of the first pass are gathered before giving up, so a mod's author sees
        // several mistakes at once; the library is not given a model that had any.
        if (problems.Count > before) return null;

        ModelRoot model;
        try
        {
            // The library asks for outside files through this callback. It is answered from the
            // bytes read in the first pass, trying the name as given and then unescaped; an
            // unknown name throws, and the catch below turns that into a problem.
            ReadContext context = ReadContext.Create(name =>
                files.TryGetValue(name, out ArraySegment<byte> got) || files.TryGetValue(Uri.UnescapeDataString(name), out got)
                    ? got
                    : throw new FileNotFoundException($"'{name}' was not checked"));
            context = context.WithSettingsFrom(new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict });
            using var stream = new MemoryStream(bytes, writable: false);
            model = context.ReadSchema2(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The library's own check of what ours let through (accessor ranges, buffer views, references).
            problems.Add($"model '{file}' rusak: {OneLine(e.Message)}");
            return null;
        }
        try
        {
            return Convert(model, file, problems);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The library reads accessor data only when asked: what its own check let through fails here.
            problems.Add($"model '{file}' rusak: {OneLine(e.Message)}");
            return null;
        }
    }

    // ----- the first pass: the JSON alone -----

    private static string? GlbJson(byte[] b, out ReadOnlyMemory<byte> json)
    {
        // Checks the container's header and cuts out the JSON chunk as a slice of the same array,
        // without a copy. The result is the complaint, or null when json has been set.
        json = default;
        // Twelve bytes of file header and eight of chunk header come before the JSON, so the fixed
        // offsets read below need at least 20 bytes.
        if (b.Length < 20) return "terpotong (lebih pendek dari kepala .glb)";
        uint version = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4));
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(8));
        if (version != 2) return $".glb versi {version}; hanya glTF 2.0 yang dibaca";
        // The stated length must match exactly: both a cut-off file and one with extra bytes at
        // its end are refused.
        if (length != b.Length) return $"kepalanya menyebut {length} bita tetapi berkasnya {b.Length}";
        uint chunk = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(12));
        uint type = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(16));
        if (type != 0x4E4F534A) return "potongan pertamanya bukan JSON";
        // In a 100-byte file a chunk of 80 bytes just fits and one of 81 is refused. After this
        // test the length is below the array's own, so the cast to int cannot overflow.
        if (chunk > b.Length - 20) return "potongan JSON-nya melewati akhir berkas";
        json = b.AsMemory(20, (int)chunk);
        return null;
    }

    /// <summary>
    /// Walks the JSON once, reporting what it finds through Add, and calls Fetch for each buffer
    /// and image that has a URI. It mostly carries on after a problem, so that one run lists as
    /// many as it can.
    /// </summary>
    private static void CheckJson(JsonElement root, bool binary, ModFolder folder, Dictionary<string, ArraySegment<byte>> files, string file, List<string> problems)
    {
        void Add(string p)
        {
            // Past MaxProblems further findings are dropped, which keeps a badly broken model from
            // flooding the list.
            if (problems.Count < ModLimits.MaxProblems) problems.Add($"model '{file}': {p}");
        }
        // TryGetProperty throws on anything but an object, so the checks below cannot run on a
        // root that is an array or a bare value.
        if (root.ValueKind != JsonValueKind.Object)
        {
            Add("JSON-nya bukan objek");
            return;
        }
        string? version = root.TryGetProperty("asset", out JsonElement asset) && asset.ValueKind == JsonValueKind.Object
            && asset.TryGetProperty("version", out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (version != "2.0") Add($"versi asetnya '{version ?? "tidak ada"}'; hanya glTF 2.0 yang dibaca");

        foreach (string key in (ReadOnlySpan<string>)["extensionsUsed", "extensionsRequired"])
        {
            foreach (JsonElement e in Items(root, key))
            {
                // An entry that is not text is turned into text and, not being in the set, refused
                // like an unknown extension.
                string name = e.ValueKind == JsonValueKind.String ? e.GetString()! : e.ToString();
                if (!HarmlessExtensions.Contains(name)) Add($"memakai ekstensi {Clip(name)}, yang tidak didukung gim ini");
            }
        }

        Count(root, "nodes", ModLimits.MaxNodes, Add);
        Count(root, "meshes", ModLimits.MaxMeshes, Add);
        Count(root, "accessors", ModLimits.MaxAccessors, Add);
        Count(root, "materials", ModLimits.MaxMaterials, Add);
        Count(root, "images", ModLimits.MaxImages, Add);
        // Textures only refer to images, and several may share one, so they get four times the
        // images' limit.
        Count(root, "textures", ModLimits.MaxImages * 4, Add);
        Count(root, "buffers", ModLimits.MaxBuffers, Add);

        int primitives = 0;
        foreach (JsonElement mesh in Items(root, "meshes")) primitives += Items(mesh, "primitives").Count();
        if (primitives > ModLimits.MaxPrimitives) Add($"punya {primitives} primitif mesh, lebih dari {ModLimits.MaxPrimitives}");

        // Adds up the counts the accessors declare, before any of their data is read. The sum is a
        // long, since many large counts could pass the range of an int.
        long elements = 0;
        int accessorIndex = 0;
        foreach (JsonElement a in Items(root, "accessors"))
        {
            if (a.TryGetProperty("sparse", out _)) Add("punya accessor jarang (sparse), yang tidak dibaca gim ini");
            string? type = a.TryGetProperty("type", out JsonElement t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
            if (type is not ("SCALAR" or "VEC2" or "VEC3" or "VEC4" or "MAT2" or "MAT3" or "MAT4")) Add($"accessor {accessorIndex} tidak punya jenis yang sah (SCALAR, VEC2, …)");
            if (!a.TryGetProperty("componentType", out JsonElement ct) || !Whole(ct, out long component) || component is not (5120 or 5121 or 5122 or 5123 or 5125 or 5126))
            {
                Add($"accessor {accessorIndex} tidak punya jenis komponen yang sah");
            }
            accessorIndex++;
            // A negative count adds nothing, so it cannot lower the total and hide a large one.
            if (a.TryGetProperty("count", out JsonElement c) && Whole(c, out long n)) elements += Math.Max(0, n);
            foreach (string k in (ReadOnlySpan<string>)["min", "max"]) CheckNumbers(a, k, k + " sebuah accessor", Add);
        }
        if (elements > ModLimits.MaxVertices * 8L) Add($"accessor-nya berisi {elements} unsur, lebih dari {ModLimits.MaxVertices * 8L}");

        int index = 0;
        foreach (JsonElement node in Items(root, "nodes"))
        {
            foreach (string k in (ReadOnlySpan<string>)["matrix", "translation", "rotation", "scale", "weights"]) CheckNumbers(node, k, $"{k} simpul {index}", Add);
            if (node.TryGetProperty("name", out JsonElement nm) && nm.ValueKind == JsonValueKind.String && NameProblem(nm.GetString()!) is { } bad) Add($"nama simpul {index} {bad}");
            index++;
        }
        // Runs over the whole list of nodes, whether or not a scene uses them, and gives the first
        // fault it meets.
        if (NodeDepthProblem(root) is { } depth) Add(depth);

        foreach (JsonElement m in Items(root, "materials"))
        {
            if (m.TryGetProperty("pbrMetallicRoughness", out JsonElement pbr)) CheckNumbers(pbr, "baseColorFactor", "warna sebuah bahan", Add);
            CheckNumbers(m, "emissiveFactor", "pendar sebuah bahan", Add);
        }

        int bufferIndex = 0;
        foreach (JsonElement buffer in Items(root, "buffers"))
        {
            // This tests only the size the JSON claims; the bytes really read are limited by Fetch
            // and the folder.
            if (buffer.TryGetProperty("byteLength", out JsonElement bl) && Whole(bl, out long len) && len > ModLimits.MaxModelBytes)
            {
                Add($"buffer {bufferIndex} mengaku {len} bita, lebih dari {ModLimits.MaxModelBytes / (1024 * 1024)} MB");
            }
            // Only the first buffer of a .glb may lack a URI, because its bytes are in the
            // container's binary chunk. In a .gltf each buffer needs one.
            if (buffer.TryGetProperty("uri", out JsonElement uri)) Fetch(uri, ModLimits.MaxModelBytes, folder, files, Add, "buffer");
            else if (!(binary && bufferIndex == 0)) Add($"buffer {bufferIndex} tidak punya berkas");
            bufferIndex++;
        }
        foreach (JsonElement image in Items(root, "images"))
        {
            // The type is optional and is tested only when given. An image without a URI is not
            // fetched, as there is no outside file to read.
            if (image.TryGetProperty("mimeType", out JsonElement mt) && (mt.ValueKind != JsonValueKind.String || mt.GetString() is not ("image/png" or "image/jpeg")))
            {
                Add($"ada gambar berjenis {Clip(mt.ToString())}; hanya PNG dan JPEG yang dibaca");
            }
            if (image.TryGetProperty("uri", out JsonElement uri)) Fetch(uri, ModLimits.MaxPictureBytes, folder, files, Add, "gambar");
        }
    }

    /// <summary>
    /// Reads one outside file into the dictionary shared with the resolver, or reports why it could
    /// not. The cap differs by use: the model's limit for a buffer, the picture limit for an image.
    /// </summary>
    private static void Fetch(JsonElement uri, long cap, ModFolder folder, Dictionary<string, ArraySegment<byte>> files, Action<string> add, string what)
    {
        string? raw = uri.ValueKind == JsonValueKind.String ? uri.GetString() : null;
        if (string.IsNullOrEmpty(raw))
        {
            add($"nama berkas sebuah {what} kosong");
            return;
        }
        // Data inside the model itself is bounded by the model's own size.
        if (raw.StartsWith("data:", StringComparison.Ordinal)) return;
        string name;
        try
        {
            // Unescaping comes before the folder's check, so that the check sees the real name:
            // "%2E%2E/a.bin" becomes "../a.bin" and is refused, while "a%20b.png" is looked up as
            // "a b.png".
            name = Uri.UnescapeDataString(raw);
        }
        catch (UriFormatException)
        {
            add($"nama berkas sebuah {what} '{Clip(raw)}' bukan URI yang sah");
            return;
        }
        // A URI repeated in the same spelling is read once and so charged to the mod's budget
        // once.
        if (files.ContainsKey(raw)) return;
        byte[]? bytes = folder.Read(name, cap, out string? problem);
        if (bytes == null)
        {
            add($"{what} {problem}");
            return;
        }
        // Stored under both spellings, because the library may ask for the file in its escaped or
        // its plain form.
        files[raw] = bytes;
        files[name] = bytes;
    }

    // A JSON number that is a whole number; anything else (a text, an object) is not, and does not throw.
    private static bool Whole(JsonElement e, out long value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out value);
    }

    /// <summary>
    /// A missing key, or a value that is not an array, yields nothing, so callers can loop without
    /// testing first. The entries themselves are not checked and may be of any kind.
    /// </summary>
    private static IEnumerable<JsonElement> Items(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out JsonElement a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : [];

    /// <summary>
    /// Compares an array's declared length with its cap; a missing array counts as zero.
    /// </summary>
    private static void Count(JsonElement root, string key, int max, Action<string> add)
    {
        int n = root.TryGetProperty(key, out JsonElement a) && a.ValueKind == JsonValueKind.Array ? a.GetArrayLength() : 0;
        if (n > max) add($"punya {n} {key}, lebih dari {max}");
    }

    /// <summary>
    /// Tests each entry of a numeric list, passing over a list that is absent. A value such as
    /// 1e400 reads as infinity and fails the finite test; the bound of ten million also keeps later
    /// matrix products within range of a float. One message is given per list, then it stops.
    /// </summary>
    private static void CheckNumbers(JsonElement owner, string key, string what, Action<string> add)
    {
        if (owner.ValueKind != JsonValueKind.Object || !owner.TryGetProperty(key, out JsonElement a) || a.ValueKind != JsonValueKind.Array) return;
        foreach (JsonElement n in a.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > 1e7)
            {
                add($"{what} berisi '{Clip(n.ToString())}', bukan angka biasa yang wajar besarnya");
                return;
            }
        }
    }

    // Children must form a forest of bounded depth: a node that is its own ancestor would walk for ever.
    private static string? NodeDepthProblem(JsonElement root)
    {
        // Works on parent links: the first loop allows each node one parent at most, the second
        // climbs from each node to its root and counts the steps.
        var nodes = Items(root, "nodes").ToArray();
        var parentOf = new int[nodes.Length];
        Array.Fill(parentOf, -1);
        for (int i = 0; i < nodes.Length; i++)
        {
            foreach (JsonElement c in Items(nodes[i], "children"))
            {
                // The cast to ulong makes a negative index huge, so a single comparison refuses
                // both -1 and an index past the end.
                if (!Whole(c, out long k) || (ulong)k >= (ulong)nodes.Length) return $"simpul {i} menyebut anak {Clip(c.ToString())} yang tidak ada";
                if (parentOf[k] >= 0 || k == i) return $"simpul {k} punya dua induk atau menjadi anaknya sendiri";
                parentOf[k] = i;
            }
        }
        for (int i = 0; i < nodes.Length; i++)
        {
            int depth = 0;
            // A root has depth 1. Nodes 0 and 1 naming each other as child pass the one-parent
            // rule, but climbing from either never reaches -1; the depth cap ends that climb and
            // reports it.
            for (int at = i; at >= 0; at = parentOf[at])
            {
                if (++depth > ModLimits.MaxNodeDepth) return $"simpulnya bersarang lebih dalam dari {ModLimits.MaxNodeDepth} (atau berputar)";
            }
        }
        return null;
    }

    /// <summary>Why a name from a mod cannot be shown or used, or null for a clean one.</summary>
    public static string? NameProblem(string name)
    {
        // Shared with ModJson.Text, so the same rule holds for node names and for texts in
        // mod.json. An empty name passes here.
        if (name.Length > 64) return "lebih dari 64 karakter";
        foreach (char c in name)
        {
            // Refusing surrogates shuts out each character beyond the 16-bit range, most emoji
            // among them. The three listed ones are the two direction overrides and the zero-width
            // space, which can make a shown name differ from the real one.
            if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u202E' or '\u202D' or '\u200B') return "berisi karakter kendali atau tersembunyi";
        }
        return null;
    }

    private static string Clip(string s) => s.Length > 40 ? s[..40] + "…" : s;

    private static string OneLine(string s)
    {
        // Messages from the library may span several lines, while a problem is kept as one short
        // line.
        s = s.ReplaceLineEndings(" ");
        return s.Length > 200 ? s[..200] + "…" : s;
    }

    // ----- the second pass: the parsed model into our meshes -----

    private static ModModel? Convert(ModelRoot model, string file, List<string> problems)
    {
        var parts = new List<ModModelPart>();
        var points = new Dictionary<string, Vector3>(StringComparer.Ordinal);
        // Keyed by the material's index in the model, with -1 for none, so a material used by many
        // parts has its picture decoded and its pixels counted once.
        var materials = new Dictionary<int, (EngineMaterial Material, ModPartRole Role, EngineTexture? Picture)>();
        long pixels = 0;
        int triangles = 0, vertices = 0;
        EngineTexture? body = null, glass = null;

        SharpGLTF.Schema2.Scene? scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault();
        if (scene == null)
        {
            problems.Add($"model '{file}' tidak punya adegan (scene)");
            return null;
        }
        // An explicit stack takes the place of recursion; depth starts at 1 for the scene's own
        // nodes, as it does in NodeDepthProblem.
        var stack = new Stack<(Node Node, int Depth)>();
        foreach (Node n in scene.VisualChildren) stack.Push((n, 1));
        while (stack.Count > 0)
        {
            var (node, depth) = stack.Pop();
            if (depth > ModLimits.MaxNodeDepth) continue;
            foreach (Node c in node.VisualChildren) stack.Push((c, depth + 1));
            Matrix4x4 world = node.WorldMatrix;
            if (!Finite(world))
            {
                problems.Add($"model '{file}': simpul '{node.Name}' punya transformasi yang bukan angka biasa");
                return null;
            }
            // Recorded before the test for a mesh, so an empty node can serve as a named marker.
            // When names repeat, the node visited first keeps the entry. A node at (1, 2, 3) is
            // stored as (-1, 2, 3).
            if (!string.IsNullOrEmpty(node.Name)) points.TryAdd(node.Name, Flip(world.Translation));
            if (node.Mesh == null) continue;
            foreach (MeshPrimitive prim in node.Mesh.Primitives)
            {
                // Lines, points, strips and fans are passed over without a problem; they matter
                // only if nothing else is left to draw.
                if (prim.DrawPrimitiveType != PrimitiveType.TRIANGLES) continue;
                Accessor? pos = prim.GetVertexAccessor("POSITION");
                if (pos == null) continue;
                var p = pos.AsVector3Array();
                int count = p.Count;
                // A mesh placed by two nodes counts twice, because each placement gets its own
                // baked copy. The test comes before the arrays are allocated.
                vertices += count;
                if (vertices > ModLimits.MaxVertices)
                {
                    problems.Add($"model '{file}' punya lebih dari {ModLimits.MaxVertices} verteks");
                    return null;
                }
                // Without an index list the vertices are taken three by three and a remainder is
                // dropped: 8 vertices give indices 0 to 5, two triangles.
                IList<uint> indices = prim.IndexAccessor != null ? prim.GetIndices() : [.. Enumerable.Range(0, count - count % 3).Select(i => (uint)i)];
                triangles += indices.Count / 3;
                if (triangles > ModLimits.MaxTriangles)
                {
                    problems.Add($"model '{file}' punya lebih dari {ModLimits.MaxTriangles} segitiga");
                    return null;
                }
                var positions = new Vector3[count];
                for (int i = 0; i < count; i++)
                {
                    Vector3 v = p[i];
                    if (!Finite(v))
                    {
                        problems.Add($"model '{file}': mesh '{node.Mesh.Name}' punya posisi yang bukan angka biasa");
                        return null;
                    }
                    // The world transform is applied first and the mirror last, since the mirror
                    // belongs to the change from the model's space to the bus's.
                    positions[i] = Flip(Vector3.Transform(v, world));
                    // Checked again after the transform, as finite inputs can still overflow. The
                    // limit is 1000 squared: (800, 0, 700) gives 1,130,000 and is refused.
                    if (!Finite(positions[i]) || positions[i].LengthSquared() > 1e6f)
                    {
                        problems.Add($"model '{file}': mesh '{node.Mesh.Name}' menjangkau lebih dari 1 km dari bus");
                        return null;
                    }
                }
                // Normals are optional. A list of another length is ignored, and a single unusable
                // normal discards them all for this primitive, which ends the loop without failing
                // the model.
                Vector3[]? normals = null;
                if (prim.GetVertexAccessor("NORMAL") is { } na && na.Count == count)
                {
                    var nv = na.AsVector3Array();
                    normals = new Vector3[count];
                    for (int i = 0; i < count && normals != null; i++)
                    {
                        Vector3 n = Flip(Vector3.TransformNormal(nv[i], world));
                        if (!Finite(n) || n.LengthSquared() < 1e-12f) normals = null;
                        else normals[i] = Vector3.Normalize(n);
                    }
                }
                // Unlike a bad normal, a picture coordinate that is not finite refuses the whole
                // model.
                Vector2[]? uv = null;
                if (prim.GetVertexAccessor("TEXCOORD_0") is { } ta && ta.Count == count)
                {
                    var tv = ta.AsVector2Array();
                    uv = new Vector2[count];
                    for (int i = 0; i < count; i++)
                    {
                        if (!float.IsFinite(tv[i].X) || !float.IsFinite(tv[i].Y))
                        {
                            problems.Add($"model '{file}': mesh '{node.Mesh.Name}' punya koordinat gambar yang bukan angka biasa");
                            return null;
                        }
                        uv[i] = tv[i];
                    }
                }
                // Leftover indices that make no full triangle are cut: 7 become 6. The corners
                // keep the order the model gives, though Flip, being a mirror, turns the winding
                // seen from a given side.
                var idx = new int[indices.Count - indices.Count % 3];
                for (int i = 0; i < idx.Length; i++)
                {
                    // Tested here so that no index handed to the mesh points beyond its vertex
                    // arrays.
                    if (indices[i] >= (uint)count)
                    {
                        problems.Add($"model '{file}': mesh '{node.Mesh.Name}' punya indeks yang melewati verteksnya");
                        return null;
                    }
                    idx[i] = (int)indices[i];
                }
                // Skipped before the material is looked up, so an empty primitive does not cause a
                // picture to be decoded.
                if (idx.Length == 0) continue;

                int matIndex = prim.Material?.LogicalIndex ?? -1;
                if (!materials.TryGetValue(matIndex, out var mat))
                {
                    mat = MaterialOf(prim.Material, file, ref pixels, problems);
                    // MaterialOf reports failure only through the list and then returns default,
                    // so the list must be tested before the result is cached or used.
                    if (problems.Count > 0) return null;
                    materials[matIndex] = mat;
                    // The first picture found on a body material becomes the model's body picture,
                    // and the next line does the same for glass; later ones stay on their own
                    // materials.
                    if (mat.Role == ModPartRole.Body) body ??= mat.Picture;
                    if (mat.Role == ModPartRole.Glass) glass ??= mat.Picture;
                }
                var mesh = new EngineMesh(node.Name ?? node.Mesh.Name ?? "bagian");
                mesh.Set(positions, idx, normals, uv);
                parts.Add(new ModModelPart(node.Name ?? "bagian", mesh, mat.Role, mat.Material));
            }
        }
        if (parts.Count == 0)
        {
            problems.Add($"model '{file}' tidak punya segitiga untuk digambar");
            return null;
        }
        return new ModModel { Parts = parts, Points = points, BodyPicture = body, GlassPicture = glass, TriangleCount = triangles };
    }

    /// <summary>
    /// Builds the engine's material from the base colour channel, whose colour and picture are the
    /// only channel data read. A null material gives a white one called "bahan" with the role Own.
    /// </summary>
    private static (EngineMaterial, ModPartRole, EngineTexture?) MaterialOf(SharpGLTF.Schema2.Material? m, string file, ref long pixels, List<string> problems)
    {
        string name = m?.Name ?? "bahan";
        // The role rests on the whole name, ignoring case: "Body" is the body, while "body.001"
        // counts as the model's own material.
        ModPartRole role = name.ToLowerInvariant() switch
        {
            "badan" or "body" => ModPartRole.Body,
            "kaca" or "glass" => ModPartRole.Glass,
            _ => ModPartRole.Own,
        };
        var colour = Vector4.One;
        EngineTexture? picture = null;
        if (m?.FindChannel("BaseColor") is { } channel)
        {
            colour = channel.Color;
            // A colour that is not finite becomes white instead of refusing the model; the rest is
            // clamped to 0..1.
            if (!Finite(colour)) colour = Vector4.One;
            colour = Vector4.Clamp(colour, Vector4.Zero, Vector4.One);
            if (channel.Texture?.PrimaryImage is { } image)
            {
                byte[] bytes = image.Content.Content.ToArray();
                if (!PictureReader.TryDecode(bytes, out picture, out string? problem))
                {
                    problems.Add($"model '{file}': gambar bahan '{name}': {ModTexts.Reader(problem)}");
                    return default;
                }
                // Judged once decoded, as a small compressed file can unfold into a very large
                // picture.
                if (PictureProblem(picture!, ref pixels) is { } big)
                {
                    problems.Add($"model '{file}': gambar bahan '{name}' {big}");
                    return default;
                }
                picture!.Name = name;
            }
        }
        var material = new EngineMaterial(name) { Color = colour, MainTexture = picture };
        return (material, role, picture);
    }

    /// <summary>Why a decoded picture is too big for a mod, counting it into the mod's pixels; null when it fits.</summary>
    public static string? PictureProblem(EngineTexture picture, ref long pixels)
    {
        // Widened to long before multiplying: 70,000 × 70,000 is 4.9 billion, more than an int can
        // hold.
        long n = (long)picture.Width * picture.Height;
        if (picture.Width > ModLimits.MaxPictureSide || picture.Height > ModLimits.MaxPictureSide || n > ModLimits.MaxPicturePixels)
        {
            return FormattableString.Invariant($"berukuran {picture.Width}×{picture.Height} piksel, lebih dari {ModLimits.MaxPicturePixels / 1_000_000.0:F1} juta");
        }
        // Only a picture within the single limits is added, and it stays counted even when it
        // takes the total over. The caller must pass the same counter for all the pictures that
        // share the limit.
        pixels += n;
        return pixels > ModLimits.MaxModPixels ? FormattableString.Invariant($"membuat gambar-gambar mod melewati {ModLimits.MaxModPixels / 1_000_000.0:F1} juta piksel") : null;
    }

    // glTF's +X is the model's left; ours is the bus's right.
    private static Vector3 Flip(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Vector4 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.W);

    private static bool Finite(Matrix4x4 m) =>
        Finite(new Vector4(m.M11, m.M12, m.M13, m.M14)) && Finite(new Vector4(m.M21, m.M22, m.M23, m.M24)) &&
        Finite(new Vector4(m.M31, m.M32, m.M33, m.M34)) && Finite(new Vector4(m.M41, m.M42, m.M43, m.M44));
}
