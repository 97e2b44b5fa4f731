using System.Numerics;
using Raylib_cs;
using SopirNusantara.Engine;
using Rl = Raylib_cs.Raylib;

namespace SopirNusantara.Engine.Raylib;

/// <summary>
/// Draws what the physics knows: ground meshes, colliders (zones in yellow, moving bodies in blue), wheels with their
/// suspension and ground contact (green on hard ground, brown on soft), and a line of figures for the vehicle a
/// camera follows (the one whose body is drawn interpolated). It looks through the object tagged "MainCamera" when there is one. The world's +X is drawn on the right.
/// It shows while the scene holds an object tagged "PhysicsDebug" (a test track asks for it), or after F9; F9 again
/// hides it. While it shows, it replaces the picture drawn before it.
/// </summary>
public sealed class PhysicsDebugLayer : IWindowLayer
{
    public const string SceneTag = "PhysicsDebug";

    /// <summary>
    /// Null means the scene's tag decides. The first F9 stores a choice that overrides the tag from
    /// then on, in later scenes too.
    /// </summary>
    private bool? _toggled;

    private static readonly Color Ground = new(70, 90, 70, 255);
    private static readonly Color GroundLine = new(110, 140, 110, 255);
    private static readonly Color Solid = new(200, 200, 210, 255);
    private static readonly Color Moving = new(80, 140, 230, 255);
    private static readonly Color Zone = new(240, 200, 40, 255);
    /// <summary>
    /// Scratch space that DrawBox fills and Quad reads, reused to spare an allocation per box.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[8];

    public void Draw(GameEngine engine)
    {
        // Through the game's input, so a script's "key tap F9" reaches it too.
        if (engine.Input.GetKeyDown(Key.F9)) _toggled = !(_toggled ?? engine.FindWithTag(SceneTag) != null);
        bool show = _toggled ?? engine.FindWithTag(SceneTag) != null;
        PhysicsSystem? physics = engine.FindSystem<PhysicsSystem>();
        if (!show || physics == null) return;
        Rl.ClearBackground(new Color(40, 44, 52, 255));
        SceneObject? cam = engine.FindWithTag("MainCamera");
        Vector3 eye = cam?.Position ?? new Vector3(0f, 20f, -30f);
        Vector3 look = cam != null ? eye + cam.Forward : Vector3.Zero;
        var camera = new Camera3D(Mirror(eye), Mirror(look), Vector3.UnitY, 60f, CameraProjection.Perspective);

        Rl.BeginMode3D(camera);
        Rlgl.DisableBackfaceCulling();
        foreach (Collider c in physics.Colliders) DrawCollider(c);
        foreach (BodyMount m in physics.Mounts) if (m is RoadWheel w) DrawWheel(w);
        Rlgl.EnableBackfaceCulling();
        Rl.EndMode3D();

        // The figures of the vehicle a camera follows (its body is the interpolated one).
        VehicleDynamics? bus = null;
        foreach (RigidBody b in physics.Bodies)
        {
            if (b.Interpolate && b.Owner.GetComponent<VehicleDynamics>() is { } d) { bus = d; break; }
        }
        if (bus != null)
        {
            float slip = 0f;
            foreach (RoadWheel w in bus.Wheels) slip = MathF.Max(slip, w.CombinedSlip);
            Rl.DrawText($"{bus.Speed * 3.6f,6:F1} km/h  gigi {bus.Gear}  {bus.EngineRpm,5:F0} rpm  setir {bus.SteerAngle,5:F1}/{bus.CurrentMaxSteerAngle:F1} deg  slip {slip:F1} m/s",
                12, 40, 20, Color.RayWhite);
        }
        Rl.DrawText($"{engine.ActiveScene.Name}  {Rl.GetFPS()} fps  benda {physics.BodyCount}", 12, 12, 20, Color.RayWhite);
    }

    // The physics world is left-handed as the player sees it; raylib's camera is right-handed.
    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    private void DrawCollider(Collider c)
    {
        if (!c.IsRegistered) return;
        SceneObject o = c.Owner;
        // Being a trigger outranks having a body, so a zone on a moving object stays yellow.
        Color colour = c.IsTrigger ? Zone : c.AttachedBody != null ? Moving : Solid;
        switch (c)
        {
            case TriangleMeshCollider mesh:
                DrawMesh(mesh);
                break;
            case BlockCollider box:
                // Passes half the scaled size. Triggers get edges only, so what is inside a zone
                // remains visible.
                DrawBox(o, box.Center, box.Size * o.LossyScale * 0.5f, colour, !c.IsTrigger);
                break;
            case BallCollider ball:
                Rl.DrawSphereWires(Mirror(o.TransformPoint(ball.Center)), ball.Radius, 6, 8, colour);
                break;
            case PillCollider pill:
            {
                // Reaches from the middle to the centre of a cap: height 2 and radius 0.5 give 0.5
                // each way. A pill shorter than its two caps gives 0. Only the straight part is
                // drawn.
                Vector3 axis = o.Up * MathF.Max(0f, pill.Height * 0.5f - pill.Radius);
                Vector3 centre = o.TransformPoint(pill.Center);
                Rl.DrawCylinderWiresEx(Mirror(centre - axis), Mirror(centre + axis), pill.Radius, pill.Radius, 8, colour);
                break;
            }
        }
    }

    private static void DrawMesh(TriangleMeshCollider mesh)
    {
        SceneObject o = mesh.Owner;
        Matrix4x4 m = o.LocalToWorld;
        ReadOnlySpan<Vector3> v = mesh.Vertices;
        ReadOnlySpan<int> idx = mesh.Indices;
        // Takes indices three at a time; an incomplete group at the end is ignored.
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            Vector3 a = Mirror(Vector3.Transform(v[idx[t]] + mesh.Center, m));
            Vector3 b = Mirror(Vector3.Transform(v[idx[t + 1]] + mesh.Center, m));
            Vector3 c = Mirror(Vector3.Transform(v[idx[t + 2]] + mesh.Center, m));
            // Alternates between 0.85 and 1 so that neighbouring triangles can be told apart on
            // flat ground.
            float shade = 0.85f + 0.15f * ((t / 3) % 2);
            Rl.DrawTriangle3D(a, b, c, new Color((byte)(Ground.R * shade), (byte)(Ground.G * shade), (byte)(Ground.B * shade), (byte)255));
            Rl.DrawLine3D(a, b, GroundLine);
        }
    }

    /// <summary>
    /// Expects half already scaled, but scales the centre offset itself before rotating it.
    /// </summary>
    private void DrawBox(SceneObject o, Vector3 centre, Vector3 half, Color colour, bool filled)
    {
        Quaternion r = o.Rotation;
        Vector3 c = o.Position + Vector3.Transform(centre * o.LossyScale, r);
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index choose the sign of X, Y and Z: corner 5 is +X, -Y, +Z.
            // The faces and s_edges depend on this numbering.
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            _corners[i] = Mirror(c + Vector3.Transform(corner, r));
        }
        if (filled)
        {
            Color face = new((byte)(colour.R / 2), (byte)(colour.G / 2), (byte)(colour.B / 2), (byte)255);
            // Each face lists its corners in order round the rim, neighbours differing in one bit;
            // 0, 1, 2, 3 would cross over itself.
            Quad(0, 1, 3, 2, face); Quad(4, 5, 7, 6, face); Quad(0, 1, 5, 4, face);
            Quad(2, 3, 7, 6, face); Quad(0, 2, 6, 4, face); Quad(1, 3, 7, 5, face);
        }
        int[] edges = s_edges;
        for (int e = 0; e < edges.Length; e += 2) Rl.DrawLine3D(_corners[edges[e]], _corners[edges[e + 1]], colour);
    }

    /// <summary>
    /// Twelve pairs of corner numbers: four edges along X, then four along Y, then four along Z.
    /// </summary>
    private static readonly int[] s_edges = [0, 1, 2, 3, 4, 5, 6, 7, 0, 2, 1, 3, 4, 6, 5, 7, 0, 4, 1, 5, 2, 6, 3, 7];

    /// <summary>
    /// Splits the face along the diagonal from a to c, so the corners must come in order round the
    /// rim.
    /// </summary>
    private void Quad(int a, int b, int c, int d, Color colour)
    {
        Rl.DrawTriangle3D(_corners[a], _corners[b], _corners[c], colour);
        Rl.DrawTriangle3D(_corners[a], _corners[c], _corners[d], colour);
    }

    private static void DrawWheel(RoadWheel w)
    {
        // The wheel's axes and mount are derived from its body, so without one there is nothing to
        // draw from.
        if (w.AttachedBody == null) return;
        SceneObject body = w.AttachedBody.Owner;
        // Steering turns the axle about the body's up axis; the spoke below then spins about that
        // steered axle.
        Quaternion steer = Quaternion.CreateFromAxisAngle(body.Up, w.SteerAngle * GameMath.Deg2Rad);
        Vector3 axle = Vector3.Transform(body.Right, steer) * 0.15f;
        Vector3 centre = w.WorldCenter;
        Rl.DrawCylinderWiresEx(Mirror(centre - axle), Mirror(centre + axle), w.Radius, w.Radius, 12, Color.Black);
        // A spoke shows the spin.
        Vector3 spoke = Vector3.Transform(body.Forward, Quaternion.CreateFromAxisAngle(Vector3.Transform(body.Right, steer), w.SpinAngle * GameMath.Deg2Rad)) * w.Radius;
        Rl.DrawLine3D(Mirror(centre), Mirror(centre + spoke), Color.Orange);
        // The line from mount to wheel centre shows how far the suspension is extended.
        Vector3 mount = body.TransformPoint(w.LocalPosition);
        Rl.DrawLine3D(Mirror(mount), Mirror(centre), Color.Gray);
        if (w.IsGrounded)
        {
            // A contact without a material counts as hard ground and is drawn green.
            Color contact = w.GroundMaterial?.Ground == GroundKind.Soft ? new Color(150, 100, 50, 255) : Color.Lime;
            Rl.DrawSphere(Mirror(w.ContactPoint), 0.08f, contact);
        }
    }
}
