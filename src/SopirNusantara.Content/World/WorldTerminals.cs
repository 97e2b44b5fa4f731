using System.Globalization;
using System.Numerics;
using SopirNusantara.Content.Drawing;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// The bus terminals: a paved apron beside the road the bus drives onto, its platforms under canopies with a bay for
/// each route (numbered, its town on a board over it), the departure board by the way in and the "TERMINAL" sign
/// over it. The apron and platforms are solid; the ground under them is kept clear of the town's buildings.
/// </summary>
internal static class WorldTerminals
{
    /// <summary>The apron: along the road, and out from its paved edge.</summary>
    public static readonly Vector2 Apron = new(72f, 46f);

    /// <summary>Along the road each bay takes this much of a platform.</summary>
    public const float BayLength = 16f;

    public const float PlatformHeight = 0.25f;

    private static readonly Vector4 Paving = new(0.55f, 0.55f, 0.53f, 1f);
    private static readonly Vector4 Kerb = new(0.8f, 0.8f, 0.78f, 1f);
    private static readonly Vector4 Roof = new(0.85f, 0.35f, 0.2f, 1f);
    private static readonly Vector4 Column = new(0.9f, 0.9f, 0.88f, 1f);

    /// <summary>The road point a terminal stands beside, and the flat unit direction from the road to it.</summary>
    private static bool Beside(WorldBuilder world, WorldMap.TerminalData t, out RoadPoint rp, out Vector3 across)
    {
        across = default;
        if (!world.Layout.Graph.TryNearest(t.At![0], t.At[1], 60f, out rp)) return false;
        across = new Vector3(-rp.Direction.Z, 0f, rp.Direction.X);
        if (Vector3.Dot(new Vector3(t.At[0] - rp.Point.X, 0f, t.At[1] - rp.Point.Z), across) < 0f) across = -across;
        return true;
    }

    /// <summary>Keeps the town's houses and flags off the apron: run before the towns.</summary>
    public static void Reserve(WorldBuilder world)
    {
        foreach (WorldMap.TerminalData t in world.Layout.Map.Terminals)
        {
            if (!Beside(world, t, out RoadPoint rp, out Vector3 across)) continue;
            Vector3 c = rp.Point + across * (rp.Edge.HalfWidth + Apron.Y / 2f);
            world.Occupy(c.X, c.Z, Apron.X / 2f + 4f);
        }
    }

    public static void Build(Scene scene, WorldBuilder world, RoadSignParts signs)
    {
        foreach (WorldMap.TerminalData t in world.Layout.Map.Terminals)
        {
            if (!Beside(world, t, out RoadPoint rp, out Vector3 across)) continue;
            Terminal(scene, world, signs, t, rp, across);
        }
    }

    private static void Terminal(Scene scene, WorldBuilder world, RoadSignParts signs, WorldMap.TerminalData t, RoadPoint rp, Vector3 across)
    {
        Vector3 centre = rp.Point + across * (rp.Edge.HalfWidth + Apron.Y / 2f);
        // The terminal's frame: +x out from the road, z along it.
        float yaw = MathF.Atan2(across.X, across.Z) * GameMath.Rad2Deg - 90f;
        SceneObject o = scene.CreateObject(t.Name, world.TileAt(centre.X, centre.Z));
        o.Position = centre with { Y = rp.Point.Y };
        o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * GameMath.Deg2Rad);
        Vector3 localOut = Vector3.Transform(across, Quaternion.Inverse(o.Rotation));
        float sx = localOut.X >= 0f ? 1f : -1f;

        var pb = new PropBuilder();
        // The apron, its top level with the road, deep enough underneath to meet sloping ground.
        pb.Box(new Vector3(0f, -1.5f + 0.03f, 0f), new Vector3(Apron.Y, 3f, Apron.X), Paving);
        // Platforms run along the road, one bay after another; buses pull in beside them from the road's side.
        int bays = t.Bays.Count;
        int perPlatform = Math.Max(1, (int)((Apron.X - 12f) / BayLength));
        int platforms = (bays + perPlatform - 1) / perPlatform;
        var bayPlaces = new List<(Vector3 At, int Number)>();
        for (int p = 0; p < platforms; p++)
        {
            float x = sx * (-Apron.Y / 2f + 12f + p * 14f);
            pb.Box(new Vector3(x, PlatformHeight / 2f, 0f), new Vector3(3.5f, PlatformHeight, Apron.X - 12f), Kerb);
            for (int k = -2; k <= 2; k++) pb.Cylinder(new Vector3(x, 0f, k * (Apron.X - 16f) / 4f), 0.15f, 4.2f, Column);
            pb.Roof(new Vector3(x, 4.2f, 0f), 6f, Apron.X - 10f, 1.0f, 0f, Roof);
            for (int b = 0; b < perPlatform && bayPlaces.Count < bays; b++)
            {
                float z = -(Apron.X - 12f) / 2f + BayLength * (b + 0.5f);
                bayPlaces.Add((new Vector3(x, 0f, z), bayPlaces.Count + 1));
                // The bay's lines on the apron, on the road's side of the platform.
                pb.Box(new Vector3(x - sx * 4f, 0.04f, z - BayLength / 2f + 0.5f), new Vector3(4.5f, 0.02f, 0.15f), new Vector4(0.95f, 0.85f, 0.2f, 1f));
            }
        }
        o.AddComponent<MeshFilter>().SharedMesh = pb.ToMesh("terminal");
        o.AddComponent<Renderer>().SharedMaterial = world.Props.Lit;
        var slab = o.AddComponent<BlockCollider>();
        slab.Size = new Vector3(Apron.Y, 3f, Apron.X);
        slab.Center = new Vector3(0f, -1.5f + 0.03f, 0f);
        slab.Material = WorldBuilder.Concrete;
        for (int p = 0; p < platforms; p++)
        {
            SceneObject kerb = scene.CreateObject("Peron", o);
            kerb.LocalPosition = new Vector3(sx * (-Apron.Y / 2f + 12f + p * 14f), PlatformHeight / 2f, 0f);
            kerb.AddComponent<BlockCollider>().Size = new Vector3(3.5f, PlatformHeight, Apron.X - 12f);
        }

        // Over each bay its number and town, read from the apron's road side.
        foreach ((Vector3 at, int n) in bayPlaces)
        {
            string town = t.Bays[n - 1];
            Material m = signs.Lettered($"jalur {t.Name} {n}", 0x1C4F9C, 0xFFFFFF, $"JALUR {n.ToString(CultureInfo.InvariantCulture)}", town.ToUpperInvariant());
            SceneObject face = Scenery.SceneParts.Drawn(o, $"Jalur {n}", signs.Board, m, at + new Vector3(-sx * 1.9f, 3.2f, 0f));
            face.LocalScale = new Vector3(3.2f, 1.6f, 1f);
            face.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -sx * MathF.PI / 2f);
            world.Places.TerminalBays.Add((t.Name, n, town, o.TransformPoint(at - new Vector3(sx * 4f, 0f, 0f))));
        }

        // The departure board at the way in, and the name over the apron's road edge.
        SceneObject board = Scenery.SceneParts.Drawn(o, "Papan Keberangkatan", signs.Board, DepartureBoard(t), new Vector3(sx * (Apron.Y / 2f - 3f), 2.8f, Apron.X / 2f - 6f));
        board.LocalScale = new Vector3(6f, 4f, 1f);
        board.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -sx * MathF.PI / 2f);
        var legs = new PropBuilder();
        foreach (float dz in (ReadOnlySpan<float>)[-2.6f, 2.6f]) legs.Box(new Vector3(sx * (Apron.Y / 2f - 2.8f), 0.5f, Apron.X / 2f - 6f + dz), new Vector3(0.2f, 1.6f, 0.2f), Column);
        Scenery.SceneParts.Drawn(o, "Kaki Papan", legs.ToMesh("kaki papan"), world.Props.Lit, Vector3.Zero);
        SceneObject name = Scenery.SceneParts.Drawn(o, "Papan Terminal", signs.Board, signs.Lettered($"terminal {t.Name}", 0xC82828, 0xFFFFFF, "TERMINAL", t.Name.Replace("Terminal ", "", StringComparison.Ordinal).ToUpperInvariant()), new Vector3(-sx * (Apron.Y / 2f - 1.5f), 5.2f, 0f));
        name.LocalScale = new Vector3(12f, 3f, 1f);
        name.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -sx * MathF.PI / 2f);
        var gantry = new PropBuilder();
        foreach (float dz in (ReadOnlySpan<float>)[-6.2f, 6.2f]) gantry.Box(new Vector3(-sx * (Apron.Y / 2f - 1.3f), 2.6f, dz), new Vector3(0.3f, 5.2f, 0.3f), Column);
        Scenery.SceneParts.Drawn(o, "Tiang Papan", gantry.ToMesh("tiang terminal"), world.Props.Lit, Vector3.Zero);
        world.Places.Terminals.Add(o);
    }

    /// <summary>The board of departures: the next bus of each bay, its time, town and bay, in amber on black.</summary>
    private static Material DepartureBoard(WorldMap.TerminalData t)
    {
        var tex = new Texture(384, 256, null, "keberangkatan");
        var p = new Painter(tex);
        p.Fill(0x101418);
        p.Rect(0, 0, 384, 34, 0x1C4F9C);
        p.TextCentred("KEBERANGKATAN", 192, 8, 360, 3, 0xFFFFFF);
        for (int i = 0; i < t.Bays.Count && i < 9; i++)
        {
            int y = 44 + i * 23;
            int minutes = 6 * 60 + 15 + i * 25;
            string time = $"{minutes / 60:00}:{minutes % 60:00}";
            p.Text(time, 10, y, 2, 0xFFB020);
            p.Text(Cut(t.Bays[i].ToUpperInvariant(), 17), 96, y, 2, 0xFFB020);
            p.Text((i + 1).ToString(CultureInfo.InvariantCulture), 356, y, 2, 0xFFB020);
        }
        return new Material($"keberangkatan {t.Name}", Shader.Unlit) { MainTexture = tex };
    }

    private static string Cut(string s, int n) => s.Length <= n ? s : s[..n];
}
