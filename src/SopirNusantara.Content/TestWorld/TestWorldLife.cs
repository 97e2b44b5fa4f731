using System.Numerics;
using SopirNusantara.Content.Life;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Content.TestWorld;

/// <summary>
/// The test world's ambient life: people on the pavements by the start and in the yard, crossings, a stop on
/// each straight with passengers waiting, cows in the fields inside the loop and two that cross the second
/// straight, cyclists on the shoulders, flags and banners by the start, coins along the second straight.
/// </summary>
public static class TestWorldLife
{
    /// <summary>How far from the centre line a stop's kerb point and its zone (the middle of the left lane) lie.</summary>
    public const float StopKerb = 7.2f, StopLane = 2.2f;

    public static AmbientLifeBuilder Build(Scene scene)
    {
        Terrain? ground = null;
        foreach (SceneObject root in scene.Roots) ground ??= root.GetComponent<Terrain>();
        var loop = new List<Vector3>();
        for (float s = 0; s < TrackLayout.Length; s += 2f) loop.Add(TrackLayout.Sample(s).Position);
        float corridor = TrackLayout.RoadWidth / 2f + TrackLayout.VergeWidth;

        float GroundY(float x, float z)
        {
            if (x > -63f && x < -11f && z > -25f && z < 85f) return 0.02f; // the yard's paving
            float best = float.MaxValue, roadY = 0f;
            foreach (Vector3 p in loop)
            {
                float d = (p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z);
                if (d < best) { best = d; roadY = p.Y; }
            }
            if (best < corridor * corridor || ground == null) return roadY + 0.02f;
            return ground.HeightAt(x - ground.Owner.Position.X, z - ground.Owner.Position.Z) + ground.Owner.Position.Y;
        }

        var life = new AmbientLifeBuilder(scene, GroundY);
        var random = new GameRandom(23);

        // Pavements either side of the first straight, before the hill.
        for (int i = 0; i < 14; i++)
        {
            float x = random.Range(7.5f, 10.5f), z0 = random.Range(14f, 120f);
            life.Pedestrian([new(x, z0), new(x + random.Range(-0.6f, 0.6f), z0 + random.Range(8f, 25f)), new(random.Range(7.5f, 10.5f), z0 + random.Range(28f, 40f))]);
        }
        for (int i = 0; i < 10; i++)
        {
            float x = -random.Range(7.5f, 10.5f), z0 = random.Range(14f, 120f);
            life.Pedestrian([new(x, z0), new(x, z0 + random.Range(10f, 30f))]);
        }
        // The yard as a square: strolls round a few points.
        for (int i = 0; i < 14; i++)
        {
            var c = new Vector2(random.Range(-55f, -18f), random.Range(-15f, 62f));
            life.Pedestrian([c, c + new Vector2(random.Range(3f, 8f), random.Range(-3f, 3f)), c + new Vector2(random.Range(2f, 6f), random.Range(5f, 10f)), c + new Vector2(random.Range(-3f, 1f), random.Range(4f, 7f))],
                LoopType.Cycled);
        }
        // Crossings: they wait for the bus.
        foreach (float z in (ReadOnlySpan<float>)[66f, 126f])
        {
            life.Pedestrian([new(-9.5f, z), new(9.5f, z + 0.5f)], stopForTraffic: true, pauseChance: 1f);
            life.Pedestrian([new(9.5f, z + 1.2f), new(-9.5f, z + 1.5f)], stopForTraffic: true, pauseChance: 1f);
        }

        // Stops on the door side, the left: traffic keeps left, so the zone lies in the bus's own lane. Left of the
        // first straight (x < 0), and of the second, driven the other way (x > 240).
        float far = 2f * TrackLayout.BendRadius;
        life.Stop(new Vector2(-StopKerb, 100f), 180f, new Vector3(-StopLane, 1.5f, 100f), new Vector3(5f, 3f, 14f));
        life.Stop(new Vector2(far + StopKerb, 300f), 0f, new Vector3(far + StopLane, 1.5f, 300f), new Vector3(5f, 3f, 14f), 2);

        // Cows grazing inside the loop, and two that cross the second straight now and then.
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector2(random.Range(24f, 70f), random.Range(165f, 420f));
            life.Cow([c, c + new Vector2(random.Range(-6f, 6f), random.Range(3f, 9f)), c + new Vector2(random.Range(4f, 9f), random.Range(-4f, 4f))], LoopType.Cycled);
        }
        // Two by the road near the start, grazing along the verge.
        life.Cow([new(14.5f, 30f), new(16f, 36f), new(14.8f, 44f)], grazeMin: 10f, grazeMax: 25f);
        life.Cow([new(18f, 48f), new(16.5f, 41f), new(19f, 34f)], grazeMin: 10f, grazeMax: 25f);
        life.Cow([new(far - 22f, 205f), new(far - 14f, 206f), new(far + 14f, 208f), new(far + 22f, 209f)], grazeMin: 25f, grazeMax: 45f);
        life.Cow([new(far + 24f, 236f), new(far + 15f, 235f), new(far - 15f, 233f), new(far - 24f, 232f)], grazeMin: 30f, grazeMax: 50f);

        // Cyclists on the shoulders; the one on the first straight's left rides round the stop's waiting people on
        // the road side, and the second straight's stay on its inner shoulder, clear of its stop and depots.
        life.Cyclist([new(-7.5f, 24f), new(-7.5f, 88f), new(-5.4f, 94f), new(-5.4f, 106f), new(-7.5f, 112f), new(-7.5f, 150f), new(-7.6f, 300f)]);
        life.Cyclist([new(7.6f, 170f), new(7.5f, 420f), new(7.5f, 560f)]);
        life.Cyclist([new(-7.7f, 560f), new(-7.5f, 330f), new(-7.5f, 180f)]);
        life.Cyclist([new(far - 7.8f, 60f), new(far - 7.8f, 300f), new(far - 7.9f, 540f)]);
        life.Cyclist([new(far - 7.5f, 520f), new(far - 7.5f, 260f), new(far - 7.6f, 80f)]);
        life.Cyclist([new(far - 8.1f, 450f), new(far - 7.8f, 180f)], speed: 3f);

        // Flags along both pavements, banners at the yard's edge.
        for (float z = 10f; z <= 140f; z += 13f)
        {
            life.Flag(new Vector2(11.2f, z));
            life.Flag(new Vector2(-11.2f, z + 6f));
        }
        Vector4 yellow = LifeParts.Rgb(0xF4D03F), green = LifeParts.Rgb(0x1E8449), red = LifeParts.Rgb(0xC0392B), white = LifeParts.Rgb(0xF4F6F6);
        for (int i = 0; i < 8; i++) life.Banner(new Vector2(-13f, 2f + i * 10f), i % 2 == 0 ? yellow : red, i % 2 == 0 ? green : white);

        // Coins over the second straight's inner shoulder.
        for (float z = 380f; z <= 520f; z += 8f) life.Coin(new Vector2(far - 7.5f, z));
        return life;
    }
}
