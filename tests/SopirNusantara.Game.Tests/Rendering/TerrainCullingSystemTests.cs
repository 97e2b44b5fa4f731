/*
 * Checks how terrain tiles are culled through a CullingGroup: where their bounding spheres stand,
 * when the height field and trees are switched off, which camera is used and when the group is
 * released. Tile and Camera build the scene objects, and Grid combines them into a row ahead of
 * the camera and a row behind it. The tests then turn, move or replace something, run a few frames
 * and read the Terrain's draw flags. Frames must pass between a change and its check, because the
 * flags follow the view only as the world runs.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Rendering;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Rendering;

public class TerrainCullingSystemTests
{
    /// <summary>
    /// The expected radius is 0.75 of the longer horizontal side, whatever the height: 100 by 200
    /// gives 150. The counts fit twice the number of whole radii in the height, kept between 1 and
    /// 1000: 300 / 150 gives 4, while 600 / 750 gives 0 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(1000f, 600f, 1000f, 750f, 1)]
    [InlineData(100f, 300f, 200f, 150f, 4)]
    [InlineData(300f, 10f, 40f, 225f, 1)]
    [InlineData(2f, 1000f, 2f, 1.5f, 1000)] // 1332 would not fit the array
    public void The_sphere_stack_stands_over_the_centre_of_the_base(float sx, float sy, float sz, float radius, int count)
    {
        var origin = new Vector3(-40f, 5f, 1200f);
        TerrainCullingSystem culling = null!;
        var world = new TestWorld(scene =>
        {
            Camera(scene, Vector3.Zero, Vector3.UnitZ);
            culling = Tile(scene, "Petak", origin, new Vector3(sx, sy, sz));
        });
        world.Frames(1);

        Assert.Equal(radius, culling.SphereSize);
        Assert.Equal(count, culling.HeightSphereNumber);
        Assert.Equal(count, culling.Group!.Count);
        ReadOnlySpan<BoundingSphere> spheres = culling.Spheres;
        for (int i = 0; i < count; i++)
        {
            // The origin is a corner of the tile, so half the width and depth lead to the centre.
            // Spheres rise by half a radius and so overlap: in the second row they stand at x 10,
            // z 1300 and heights 5, 80, 155 and 230.
            Assert.Equal(origin + new Vector3(sx / 2f, i * radius / 2f, sz / 2f), spheres[i].Center);
            Assert.Equal(radius, spheres[i].Radius);
        }
    }

    /// <summary>A row of tiles along +Z and -Z around a camera at the origin, looking along +Z.</summary>
    private sealed class Grid
    {
        public readonly TestWorld World;
        public readonly List<TerrainCullingSystem> Ahead = [], Behind = [];
        public Camera Eye = null!;

        /// <summary>
        /// The defaults keep distance out of play: 10000 m is far beyond the tiles, so only the
        /// viewing direction decides unless a test passes a shorter distance.
        /// </summary>
        public Grid(bool disableTrees, float renderingDistance = 10000f)
        {
            World = new TestWorld(scene =>
            {
                Eye = Camera(scene, Vector3.Zero, Vector3.UnitZ);
                Eye.FarClip = 5000f;
                // The three tiles of a row start at x -150, -50 and 50. With a radius of 75 each
                // has a single sphere, centred at x -100, 0 or 100 and at z 350 ahead or -450
                // behind.
                for (int i = 0; i < 3; i++)
                {
                    Ahead.Add(Tile(scene, "Depan" + i, new Vector3(-50f + i * 100f - 100f, -10f, 300f), new Vector3(100f, 40f, 100f), disableTrees, renderingDistance));
                    Behind.Add(Tile(scene, "Belakang" + i, new Vector3(-50f + i * 100f - 100f, -10f, -500f), new Vector3(100f, 40f, 100f), disableTrees, renderingDistance));
                }
            });
        }

        /// <summary>
        /// Takes a direction, not a point, and turns the camera on the spot. The two frames let the
        /// new view reach the tiles' draw flags.
        /// </summary>
        public void Turn(Vector3 forward)
        {
            Eye.Owner.LookAt(Eye.Owner.Position + forward);
            World.Frames(2);
        }
    }

    [Fact]
    public void Tiles_stop_drawing_when_the_camera_turns_away_and_draw_again_when_it_turns_back()
    {
        var g = new Grid(disableTrees: true);
        g.World.Host.RunSeconds(0.2f); // past the check after start
        Assert.All(g.Ahead, t => Assert.True(t.GetComponent<Terrain>()!.DrawHeightField));
        Assert.All(g.Behind, t => Assert.False(t.GetComponent<Terrain>()!.DrawHeightField));
        Assert.All(g.Behind, t => Assert.False(t.GetComponent<Terrain>()!.DrawTreesAndFoliage));

        g.Turn(-Vector3.UnitZ);
        Assert.All(g.Ahead, t => Assert.False(t.GetComponent<Terrain>()!.DrawHeightField));
        Assert.All(g.Ahead, t => Assert.False(t.GetComponent<Terrain>()!.DrawTreesAndFoliage));
        Assert.All(g.Behind, t => Assert.True(t.GetComponent<Terrain>()!.DrawHeightField));
        Assert.All(g.Behind, t => Assert.True(t.GetComponent<Terrain>()!.DrawTreesAndFoliage));

        g.Turn(Vector3.UnitZ);
        Assert.All(g.Ahead, t => Assert.True(t.GetComponent<Terrain>()!.DrawHeightField));
        Assert.All(g.Behind, t => Assert.False(t.GetComponent<Terrain>()!.DrawHeightField));
    }

    [Fact]
    public void Trees_stay_drawn_without_disableTrees_and_a_far_tile_in_view_is_drawn()
    {
        // The sphere centres ahead are at least 350 m away, well past the 50 m boundary, so they
        // fall in band 1. They must still be drawn, since being in view decides and the distance
        // band does not.
        var g = new Grid(disableTrees: false, renderingDistance: 50f);
        g.World.Host.RunSeconds(0.2f);
        Assert.All(g.Behind, t => Assert.False(t.GetComponent<Terrain>()!.DrawHeightField));
        Assert.All(g.Behind, t => Assert.True(t.GetComponent<Terrain>()!.DrawTreesAndFoliage));
        // Beyond the one distance boundary, but in view.
        Assert.All(g.Ahead, t => Assert.Equal(1, t.Group!.DistanceBand(0)));
        Assert.All(g.Ahead, t => Assert.True(t.GetComponent<Terrain>()!.DrawHeightField));
    }

    [Fact]
    public void A_moved_tile_takes_its_spheres_along_and_is_judged_where_it_now_is()
    {
        var g = new Grid(disableTrees: false);
        g.World.Host.RunSeconds(0.2f);
        TerrainCullingSystem moved = g.Behind[1];
        // The middle tile of the row behind moves in front of the camera. Its sphere centre
        // follows by half a tile: x -50 + 50 = 0 and z 600 + 50 = 650.
        moved.Owner.Position = new Vector3(-50f, -10f, 600f);
        g.World.Frames(2);
        Assert.Equal(new Vector3(0f, -10f, 650f), moved.Spheres[0].Center);
        Assert.True(moved.GetComponent<Terrain>()!.DrawHeightField);
    }

    [Fact]
    public void A_new_main_camera_becomes_the_distance_reference_but_visibility_stays_with_the_first()
    {
        var g = new Grid(disableTrees: false);
        g.World.Host.RunSeconds(0.2f);
        // This camera stands at the sphere centre of Behind[1], apart from 10 m of height. Judged
        // by its view the tile would be drawn, so the flag staying false shows that the first
        // camera still decides.
        Camera second = Camera(g.World.Engine.ActiveScene, new Vector3(0f, 0f, -450f), -Vector3.UnitZ);
        // The helper marks each camera it makes as main, so the first one has to give up the mark.
        g.Eye.IsMain = false;
        second.IsMain = true;
        g.World.Frames(2);
        TerrainCullingSystem t = g.Behind[1];
        Assert.Same(second.Owner, t.Group!.DistanceReferenceObject);
        Assert.Same(g.Eye, t.Group.TargetCamera);
        Assert.False(t.GetComponent<Terrain>()!.DrawHeightField);
    }

    [Fact]
    public void Without_a_terrain_it_says_so_once_and_stays_idle_and_disabling_releases_the_group()
    {
        TerrainCullingSystem bare = null!, tile = null!;
        var world = new TestWorld(scene =>
        {
            Camera(scene, Vector3.Zero, Vector3.UnitZ);
            bare = scene.CreateObject("Kosong").AddComponent<TerrainCullingSystem>();
            tile = Tile(scene, "Petak", new Vector3(0f, 0f, -500f), new Vector3(100f, 40f, 100f));
        });
        // Half a second of frames, so an error repeated in each frame would be counted more than
        // once.
        world.Host.RunSeconds(0.5f);
        Assert.Equal(1, world.Log.Count(LogLevel.Error, "TerrainCullingSystem: no terrain on game object Kosong"));
        Assert.Null(bare.Group);

        // Held in a local because the tile no longer gives access to the group after it is
        // released.
        CullingGroup group = tile.Group!;
        Assert.False(tile.GetComponent<Terrain>()!.DrawHeightField);
        tile.Enabled = false;
        Assert.True(group.IsReleased);
        tile.Enabled = true;
        world.Frames(3);
        // Enabling again makes no new group. The height field stays as the culling left it, which
        // is off here because the tile lies behind the camera.
        Assert.Null(tile.Group);
        Assert.False(tile.GetComponent<Terrain>()!.DrawHeightField);
    }

    /// <summary>
    /// Makes a main camera; forward is a direction from its position, not a point to look at.
    /// </summary>
    private static Camera Camera(Scene scene, Vector3 at, Vector3 forward)
    {
        SceneObject eye = scene.CreateObject("Kamera");
        eye.Position = at;
        eye.LookAt(at + forward);
        Camera cam = eye.AddComponent<Camera>();
        cam.IsMain = true;
        return cam;
    }

    /// <summary>
    /// Adds the Terrain with its size before the culling component, because the spheres are worked
    /// out from that size. The culling fields are set before a frame runs, so the start already
    /// sees them.
    /// </summary>
    private static TerrainCullingSystem Tile(Scene scene, string name, Vector3 origin, Vector3 size, bool disableTrees = false, float renderingDistance = 10000f)
    {
        SceneObject o = scene.CreateObject(name);
        o.Position = origin;
        o.AddComponent<Terrain>().Size = size;
        TerrainCullingSystem c = o.AddComponent<TerrainCullingSystem>();
        c.disableTrees = disableTrees;
        c.renderingDistance = renderingDistance;
        return c;
    }
}
