/*
 * Builds one repeatable town into a scene for a bench to draw. Build lays terrain, roads, lamps,
 * cars, trees and buildings in that order, taking its random values from a single seeded
 * generator, so adding, dropping or moving a draw changes what comes after it. A running count of
 * renderers links the stages: buildings come last and fill what is left of the fixed total. After
 * that the cars drive themselves, each stepped by its own Car component from the route, speed and
 * phase that Build gave it.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Bench;

/// <summary>
/// The synthetic world the render bench draws: roads on a grid, buildings, trees, street lamps and cars, 5,000
/// renderers of a few shared meshes and materials, 200 of them driving; a hilly terrain tile around it; a sky.
/// </summary>
public static class RenderWorld
{
    /// <summary>
    /// Roads take 20 of these, lamps 300, cars 200 and trees 3,000, which leaves 1,480 buildings.
    /// The sky and the terrain are not counted.
    /// </summary>
    public const int Renderers = 5000;
    public const int Moving = 200;

    /// <summary>Drives its object back and forth along a straight road.</summary>
    public sealed class Car : Component
    {
        /// <summary>
        /// Must differ from To: their distance divides the step and their difference is normalized,
        /// so equal points would give NaN positions.
        /// </summary>
        public Vector3 From;
        public Vector3 To;
        public float Speed = 12f;
        /// <summary>
        /// Progress in road lengths, not units of distance: 0 to 1 is the way out, 1 to 2 the way
        /// back, and it keeps growing past 2.
        /// </summary>
        public float Phase;

        /// <summary>Frame step: moves along the road and faces the way it goes.</summary>
        protected override void OnFrame()
        {
            float length = Vector3.Distance(From, To);
            Phase += Speed * Time.FrameDelta / length;
            // Folds the growing phase into a there-and-back fraction. At phase 3.25, t is 1.25 and
            // along is 0.75: the car is a quarter of the way back and faces From.
            float t = Phase % 2f, along = t < 1f ? t : 2f - t;
            Vector3 dir = Vector3.Normalize(t < 1f ? To - From : From - To);
            Owner.Position = Vector3.Lerp(From, To, along);
            Owner.Rotation = GameMath.LookRotation(dir, Vector3.UnitY);
        }
    }

    public static void Build(Scene scene, int seed = 7)
    {
        var rnd = new Random(seed);
        Mesh box = MeshBuilder.Box(Vector3.One, name: "unit box");
        Mesh pole = MeshBuilder.Cylinder(0.5f, 1f, 10, name: "unit cylinder");
        Mesh crown = MeshBuilder.Sphere(0.5f, 6, 8, name: "unit sphere");
        Mesh carBody = MeshBuilder.Box(new Vector3(1.9f, 1.4f, 4.2f), name: "car");
        Material asphalt = new("aspal") { Color = new Vector4(0.22f, 0.22f, 0.24f, 1f), MainTexture = Stripes(), TextureScale = new Vector2(1, 1) };
        Material grass = new("rumput") { Color = new Vector4(0.35f, 0.55f, 0.25f, 1f), MainTexture = Checker(new Vector3(0.9f, 1f, 0.85f), new Vector3(0.75f, 0.85f, 0.7f)) };
        Material trunk = new("batang") { Color = new Vector4(0.4f, 0.28f, 0.18f, 1f) };
        Material leaves = new("daun") { Color = new Vector4(0.2f, 0.5f, 0.2f, 1f) };
        Material metal = new("tiang") { Color = new Vector4(0.5f, 0.5f, 0.55f, 1f) };
        Material lens = new("lampu", Shader.Emissive) { Color = new Vector4(1f, 0.9f, 0.6f, 1f) };
        Material[] walls =
        [
            new("dinding putih") { Color = new Vector4(0.9f, 0.88f, 0.82f, 1f) },
            new("dinding kuning") { Color = new Vector4(0.9f, 0.75f, 0.4f, 1f) },
            new("dinding biru") { Color = new Vector4(0.45f, 0.6f, 0.8f, 1f) },
            new("dinding bata") { Color = new Vector4(0.7f, 0.4f, 0.3f, 1f) },
        ];
        Material[] paints =
        [
            new("cat merah") { Color = new Vector4(0.8f, 0.1f, 0.1f, 1f) },
            new("cat hitam") { Color = new Vector4(0.1f, 0.1f, 0.12f, 1f) },
            new("cat perak") { Color = new Vector4(0.75f, 0.75f, 0.78f, 1f) },
        ];

        SceneObject sky = scene.CreateObject("Langit");
        sky.AddComponent<TimeOfDaySky>().ClockRate = 0f;

        // Terrain around the town, its hills rising away from the middle.
        SceneObject tile = scene.CreateObject("Tanah");
        tile.Position = new Vector3(-600, -0.05f, -600);
        Terrain terrain = tile.AddComponent<Terrain>();
        terrain.Size = new Vector3(1200, 40, 1200);
        const int res = 97;
        var heights = new float[res * res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                // Maps the grid index to -1..1: 0 gives -1, 48 gives 0 and 96 gives 1. The float
                // in res - 1f keeps the division from being cut to a whole number.
                float fx = x / (res - 1f) * 2f - 1f, fz = z / (res - 1f) * 2f - 1f;
                float r = MathF.Max(MathF.Abs(fx), MathF.Abs(fz));
                // Stays 0 up to r = 0.7, which is 420 units from the middle, so the town, ending
                // at 400, lies flat. Beyond, the ramp reaches 0.9 at the rim and the waves scale
                // it by 0.2 to 1, so no value exceeds 36.
                heights[z * res + x] = 40f * GameMath.Clamp01((r - 0.7f) * 3f) * (0.6f + 0.4f * MathF.Sin(fx * 9f) * MathF.Cos(fz * 7f));
            }
        terrain.SetHeights(heights, res);
        terrain.Material = grass;
        terrain.TextureRepeat = 60f;

        // Put raises this by one; the roads bypass Put and add their own two, or the building loop
        // would overshoot the total.
        int made = 0;
        SceneObject Put(string name, Mesh mesh, Material mat, Vector3 pos, Vector3 scale, float yaw = 0f)
        {
            SceneObject o = scene.CreateObject(name);
            o.Position = pos;
            o.LocalScale = scale;
            o.Rotation = GameMath.FromEuler(0, yaw, 0);
            o.AddComponent<MeshFilter>().SharedMesh = mesh;
            o.AddComponent<Renderer>().SharedMaterial = mat;
            made++;
            return o;
        }

        // Roads: ten along Z and ten along X, 80 apart.
        const float half = 400f, spacing = 80f;
        var roadsX = new List<float>();
        for (int i = 0; i < 10; i++) roadsX.Add(-half + 40f + i * spacing);
        foreach (float c in roadsX)
        {
            SceneObject a = scene.CreateObject("JalanZ");
            a.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Ribbon([new(c, 0, -half), new(c, 0, half)], 9f, 12f, 0.02f);
            a.AddComponent<Renderer>().SharedMaterial = asphalt;
            SceneObject b = scene.CreateObject("JalanX");
            b.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Ribbon([new(-half, 0, c), new(half, 0, c)], 9f, 12f, 0.03f);
            b.AddComponent<Renderer>().SharedMaterial = asphalt;
            made += 2;
        }

        // Street lamps along the roads through the middle.
        for (int i = 0; i < 150; i++)
        {
            // Entries 4 and 5 are the roads at -40 and 40. i / 2 is whole-number division, so
            // lamps come in pairs, one per road: 0 and 1 stand at -380 along Z, 2 and 3 at about
            // -369.9 along X.
            float c = roadsX[4 + i % 2], along = -half + 20f + (i / 2) * (2 * half - 40f) / 75f;
            bool alongZ = i % 4 < 2;
            var p = alongZ ? new Vector3(c + 5.5f, 0, along) : new Vector3(along, 0, c + 5.5f);
            Put("Tiang", pole, metal, p + new Vector3(0, 3.5f, 0), new Vector3(0.25f, 7f, 0.25f));
            SceneObject l = Put("Lampu", crown, lens, p + new Vector3(0, 7.2f, 0), new Vector3(0.7f));
            Light light = l.AddComponent<Light>();
            light.Color = new Vector3(1f, 0.85f, 0.6f);
            light.Intensity = 1.6f;
            light.Range = 16f;
        }

        // Cars driving on the roads.
        for (int i = 0; i < Moving; i++)
        {
            float c = roadsX[rnd.Next(roadsX.Count)] + (rnd.Next(2) == 0 ? -2.2f : 2.2f);
            bool alongZ = rnd.Next(2) == 0;
            // The car sits at the origin until its first OnFrame, which overwrites position and
            // rotation from From, To and Phase.
            SceneObject o = Put("Mobil", carBody, paints[i % paints.Length], Vector3.Zero, Vector3.One);
            Car car = o.AddComponent<Car>();
            o.AddComponent<ShadowBlob>().Size = new Vector2(1.9f, 4.2f);
            o.GetComponent<ShadowBlob>()!.Offset = new Vector3(0f, -0.75f, 0f);
            car.From = alongZ ? new Vector3(c, 0.8f, -half) : new Vector3(-half, 0.8f, c);
            car.To = alongZ ? new Vector3(c, 0.8f, half) : new Vector3(half, 0.8f, c);
            car.Speed = 8f + (float)rnd.NextDouble() * 10f;
            car.Phase = (float)rnd.NextDouble() * 2f;
        }

        // One loop serves both directions because they share the same centres. 4.5 is half the
        // road width of 9, and the margin makes room for the object's own extent.
        bool OnRoad(float x, float z, float margin)
        {
            foreach (float c in roadsX) if (MathF.Abs(x - c) < 4.5f + margin || MathF.Abs(z - c) < 4.5f + margin) return true;
            return false;
        }

        // Trees: a trunk and a crown each.
        for (int i = 0; i < 1500; i++)
        {
            float x, z;
            // Draws until the point is clear of the roads. With a margin of 1.5, 68 of every 80
            // units stay open on each axis, so about 72% of points pass.
            do { x = (float)(rnd.NextDouble() * 2 - 1) * half; z = (float)(rnd.NextDouble() * 2 - 1) * half; } while (OnRoad(x, z, 1.5f));
            float s = 0.8f + (float)rnd.NextDouble() * 0.6f;
            // Centred at half its height, the trunk stands on the ground. The crown spans 2.4 s to
            // 5.6 s and so covers the trunk's top at 3 s.
            Put("Batang", pole, trunk, new Vector3(x, 1.5f * s, z), new Vector3(0.35f * s, 3f * s, 0.35f * s));
            Put("Daun", crown, leaves, new Vector3(x, 4f * s, z), new Vector3(3.2f * s));
        }

        // Buildings fill up the rest.
        while (made < Renderers)
        {
            float w = 6f + (float)rnd.NextDouble() * 10f, d = 6f + (float)rnd.NextDouble() * 10f, h = 4f + (float)rnd.NextDouble() * 14f;
            float x, z;
            // Three quarters of the longer side is more than half the diagonal of a square plan
            // (about 0.71 of its side). At 16 the margin is 12, which still leaves 47 units
            // between roads.
            do { x = (float)(rnd.NextDouble() * 2 - 1) * half; z = (float)(rnd.NextDouble() * 2 - 1) * half; } while (OnRoad(x, z, MathF.Max(w, d) * 0.75f));
            Put("Gedung", box, walls[made % walls.Length], new Vector3(x, h * 0.5f, z), new Vector3(w, h, d), rnd.Next(4) * 90f);
        }

        SceneObject eye = scene.CreateObject("Kamera");
        eye.Position = new Vector3(roadsX[4], 3f, -200f);
        eye.Rotation = GameMath.FromEuler(4f, 12f, 0);
        Camera cam = eye.AddComponent<Camera>();
        cam.IsMain = true;
        // The farthest terrain corner is about 1,025 units away, so the far plane does not cut it
        // off.
        cam.FarClip = 1500f;
    }

    private static Texture Stripes()
    {
        // Dashed centre line: u across the road, v along it.
        var t = new Texture(32, 64, null, "garis jalan");
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 32; x++)
            {
                bool line = x >= 15 && x <= 16 && y < 32;
                bool edge = x == 1 || x == 30;
                // Away from the paint this gives a fixed grain of 200 to 219: at x 2, y 1 the sum
                // is 27, the remainder 7 and the value 207.
                byte v = (byte)(line || edge ? 250 : 200 + (x * 7 + y * 13) % 20);
                t.SetPixel(x, y, v, v, line ? (byte)200 : v);
            }
        return t;
    }

    private static Texture Checker(Vector3 a, Vector3 b)
    {
        var t = new Texture(16, 16, null, "petak");
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                // Whole-number division makes squares of 4 pixels: (3, 0) takes a, (4, 0) takes b.
                // Components must stay within 0 to 1 to fit a byte.
                Vector3 c = ((x / 4 + y / 4) % 2 == 0 ? a : b) * 255f;
                t.SetPixel(x, y, (byte)c.X, (byte)c.Y, (byte)c.Z);
            }
        return t;
    }
}
