using System.Numerics;
using System.Security.Cryptography;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Gameplay;

public class DeterminismTests
{
    /// <summary>
    /// The scripted drive's final state, hashed. Any change to physics, the vehicle model or the order of the frame
    /// that alters the drive changes it, on purpose or not. When a change is meant to alter the drive: run
    ///   SOPIR_GOLDEN=print dotnet test -c Release tests/SopirNusantara.Content.Tests --filter Golden
    /// which prints the new value (and fails, so the variable is never left set), then replace this one line and
    /// say in the commit why the drive changed.
    /// </summary>
    private const string GoldenDrive = "43B40BAD4FB4AE1D";

    [Fact]
    public void The_same_script_twice_puts_the_bus_in_the_same_place_to_the_last_bit()
    {
        Assert.Equal(Drive().Hash, Drive().Hash);
    }

    [Fact]
    public void Golden_the_scripted_drive_ends_in_the_stored_state()
    {
        (string hash, string state) = Drive();
        if (Environment.GetEnvironmentVariable("SOPIR_GOLDEN") == "print")
        {
            Assert.Fail($"golden drive: \"{hash}\" ({state})");
        }
        Assert.True(hash == GoldenDrive,
            $"The scripted drive no longer ends where it did ({state}). If the change is meant, regenerate the value: see the comment on {nameof(GoldenDrive)}.");
    }

    private static (string Hash, string State) Drive()
    {
        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Setir, SettingValues.SetirTombol);
        var w = new PlayWorld(store);
        w.GoFromMenu(1, "KeDua");
        List<ScriptCommand> script = InputScript.Parse("""
            +0.5 key down W
            +4 key down D
            +1.5 key up D
            +2 key down A
            +1 key up A
            +1 key down Space
            +1 quit
            """);
        w.Engine.Input.AddDevice(new ScriptPlayer(w.Engine, script, Path.GetTempPath()));
        w.Host.RunSeconds(15f);

        // Every bit of the pose, the motion and each wheel, in a fixed order.
        RigidBody body = w.Bus.GetComponent<RigidBody>()!;
        var bits = new List<float>();
        void Add(Vector3 v) => bits.AddRange([v.X, v.Y, v.Z]);
        Add(w.Bus.Position);
        Quaternion q = w.Bus.Rotation;
        bits.AddRange([q.X, q.Y, q.Z, q.W]);
        Add(body.Velocity);
        Add(body.AngularVelocity);
        foreach (RoadWheel wheel in w.Dynamics.Wheels) bits.AddRange([wheel.Compression, wheel.AngularVelocity, wheel.SpinAngle, wheel.SteerAngle]);
        bits.Add(w.Dynamics.EngineRpm);
        bits.Add(w.Dynamics.Gear);
        var bytes = new byte[bits.Count * 4];
        for (int i = 0; i < bits.Count; i++) BitConverter.TryWriteBytes(bytes.AsSpan(i * 4), BitConverter.SingleToInt32Bits(bits[i]));
        string hash = Convert.ToHexString(SHA256.HashData(bytes))[..16];
        Vector3 p = w.Bus.Position;
        return (hash, FormattableString.Invariant($"bus at ({p.X:F3}, {p.Y:F3}, {p.Z:F3}), {body.Velocity.Length():F3} m/s, frame {w.Engine.Time.FrameCount}"));
    }
}
