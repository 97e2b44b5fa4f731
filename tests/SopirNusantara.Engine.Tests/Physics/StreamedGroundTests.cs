using System.Numerics;

namespace SopirNusantara.Engine.Tests.Physics;

public class StreamedGroundTests
{
    private const float Cell = 2f;
    private const int BlockCells = 16; // 32 m blocks
    private const int Columns = 20 * BlockCells + 1, Rows = 2 * BlockCells + 1;

    // Gently rolling ground; every block asked for is counted.
    private sealed class Rolling : IHeightFieldSource
    {
        public int Asked;
        public int BlockCells => StreamedGroundTests.BlockCells;

        public static float At(int x, int z) => 1.2f * MathF.Sin(x * 0.09f) + 0.02f * z;

        public float[] Block(int bx, int bz)
        {
            Interlocked.Increment(ref Asked);
            var h = new float[(BlockCells + 1) * (BlockCells + 1)];
            for (int j = 0; j <= BlockCells; j++)
                for (int i = 0; i <= BlockCells; i++)
                    h[j * (BlockCells + 1) + i] = At(Math.Min(bx * BlockCells + i, Columns - 1), Math.Min(bz * BlockCells + j, Rows - 1));
            return h;
        }
    }

    [Fact]
    public void A_body_driven_fast_across_unheld_ground_never_falls_through_and_the_ground_behind_it_is_let_go()
    {
        var source = new Rolling();
        HeightFieldCollider? field = null;
        PhysicsScene scene = PhysicsScene.Create(s =>
        {
            HeightFieldCollider c = s.CreateObject("Tanah").AddComponent<HeightFieldCollider>();
            c.TileCells = 8;
            c.SetStreamed(source, Columns, Rows, Cell);
            c.NeedRadius = 10f;
            c.KeepRadius = 40f;
            field = c;
        });
        Assert.Equal(0, field!.HeldBlockCount);
        // A crate dropped at one end and pushed along the strip at 108 km/h: it reaches each block the step it gets there.
        SceneObject crate = PhysicsScene.Box(scene.Engine.ActiveScene, "Peti", new Vector3(4f, 4f, 32f), new Vector3(1f, 1f, 1f));
        RigidBody rb = crate.AddComponent<RigidBody>();
        rb.Mass = 50f;
        scene.Seconds(1f);
        Assert.True(field.HeldBlockCount is > 0 and <= 8, $"{field.HeldBlockCount} blocks held at rest");

        float lowest = float.MaxValue;
        int mostHeld = 0;
        for (int i = 0; i < 1000 && crate.Position.X < (Columns - 1) * Cell - 20f; i++)
        {
            rb.Velocity = new Vector3(30f, rb.Velocity.Y, 0f);
            scene.Steps(1);
            Assert.True(field.TryGetHeight(crate.Position.X, crate.Position.Z, out float g));
            lowest = MathF.Min(lowest, crate.Position.Y - g);
            mostHeld = Math.Max(mostHeld, field.HeldBlockCount);
        }
        Assert.True(crate.Position.X > (Columns - 1) * Cell - 40f, $"the crate only got to x = {crate.Position.X}");
        Assert.InRange(lowest, 0.2f, 2f);
        // Only the ground near the crate is held, and the start of the strip has been let go.
        Assert.InRange(mostHeld, 1, 12);
        Assert.False(field.HoldsBlock(0, 0));
        Assert.False(field.HoldsBlock(0, 1));
        // A height far from every body is still answered, from the source, without holding it.
        int held = field.HeldBlockCount;
        Assert.True(field.TryGetHeight(3f, 3f, out float far));
        Assert.Equal(Rolling.At(1, 1) * 0.5f + Rolling.At(2, 2) * 0.5f, far, 0.3f);
        Assert.Equal(held, field.HeldBlockCount);
    }
}
