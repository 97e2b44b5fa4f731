using System.Numerics;
using SopirNusantara.Content.Cargo;
using SopirNusantara.Content.Life;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.TestWorld;

/// <summary>
/// The test world's goods and ferry: two depots on the second straight (on the door side, driven towards −Z), and
/// west of the land a strait with a quay on each side and two ferries, one lying at each quay, to cross and come back.
/// </summary>
public static class TestWorldCargo
{
    public static readonly Vector3 QuayEdgeWest = new(-420f, 0f, 30f);
    public static readonly Vector3 QuayEdgeEast = new(-300f, 0f, 30f);

    /// <summary>The berths: the first ferry crosses west along z = 22, the one back east along z = 40.</summary>
    public const float BerthOut = 22f, BerthBack = 40f;

    public static readonly float[] DepotDistances = [450f, 200f];

    /// <summary>Where the depots' zones lie across the second straight: the middle of its left lane, driven -Z.</summary>
    public const float DepotLane = 2f * TrackLayout.BendRadius + 2.2f;

    /// <summary>The depots of the test world last built on an engine (crates first, then sacks).</summary>
    public sealed class BuiltDepots
    {
        public SceneObject[] All { get; set; } = [];
    }

    // Kept per engine: several engines (tests, the bench) build the world side by side.
    public static SceneObject[] Depots(GameEngine engine) => engine.GetShared<BuiltDepots>().All;

    public static void Build(Scene scene)
    {
        var parts = new LifeParts();
        float lane = DepotLane, kerb = 2f * TrackLayout.BendRadius + 7.4f;
        // Along the second straight on its left as it is driven (-Z), the outer side: the depot's local +X faces the
        // road, from x > 240 towards -X.
        SceneObject crates = DepotBuilder.Depot(scene, parts, "GudangPeti", new Vector3(kerb, 0f, DepotDistances[0]), 180f,
            new Vector3(lane, 1.5f, DepotDistances[0]), new Vector3(5f, 3f, 14f), GoodsKind.Peti);
        SceneObject sacks = DepotBuilder.Depot(scene, parts, "GudangKarung", new Vector3(kerb, 0f, DepotDistances[1]), 180f,
            new Vector3(lane, 1.5f, DepotDistances[1]), new Vector3(5f, 3f, 14f), GoodsKind.Karung);
        scene.Engine.GetShared<BuiltDepots>().All = [crates, sacks];

        FerryBuilder.Water(scene, new Vector3(-360f, -1.2f, 30f), new Vector2(560f, 700f));
        FerryBuilder.Quay(scene, parts, "DermagaTimur", QuayEdgeEast, -Vector3.UnitX, 46f, 60f);
        FerryBuilder.Quay(scene, parts, "DermagaBarat", QuayEdgeWest, Vector3.UnitX, 46f, 60f);
        FerryBuilder.Ferry(scene, parts, "KapalBerangkat", QuayEdgeEast with { Z = BerthOut }, QuayEdgeWest with { Z = BerthOut });
        FerryBuilder.Ferry(scene, parts, "KapalKembali", QuayEdgeWest with { Z = BerthBack }, QuayEdgeEast with { Z = BerthBack });
    }
}
