using System.Net;
using System.Numerics;
using SopirNusantara.Engine.Net;
using SopirNusantara.Game.Convoy;

namespace SopirNusantara.Game.Tests.Convoy;

/// <summary>A host and clients in this process on the loopback address, pumped together until a condition holds or time runs out.</summary>
public sealed class ConvoyRig : IDisposable
{
    public static readonly WallClock Clock = WallClock.Instance;

    public ConvoyHost Host { get; }
    public List<ConvoyClient> Clients { get; } = [];

    public ConvoyRig(string password = "", int maxPlayers = ConvoyLimits.MaxPlayersFromMenu, LinkConditions? conditions = null)
    {
        Host = new ConvoyHost(Clock, new ConvoyHostOptions { Password = password, MaxPlayers = maxPlayers, GameVersion = "1.0-test" }, conditions);
        Assert.True(Host.Start(), "the host could not listen on the loopback address");
    }

    public static JoinRequest Join(string name, string password = "", string version = "1.0-test", string world = "") =>
        new() { Name = name, Password = password, GameVersion = version, World = world, Bus = 1, Livery = 2 };

    public ConvoyClient Add(JoinRequest join, LinkConditions? conditions = null)
    {
        var c = new ConvoyClient(Clock, join, conditions);
        Assert.True(c.Connect(IPAddress.Loopback, Host.Port));
        Clients.Add(c);
        return c;
    }

    /// <summary>Pumps everyone (with <paramref name="each"/> before each round) until <paramref name="done"/> or the timeout; true when done.</summary>
    public bool PumpUntil(Func<bool> done, double seconds = 10, Action? each = null)
    {
        double end = Clock.MonotonicSeconds + seconds;
        while (Clock.MonotonicSeconds < end)
        {
            each?.Invoke();
            Host.Update();
            foreach (ConvoyClient c in Clients) c.Update();
            if (done()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    /// <summary>Pumps for a while whatever happens (a drive to watch, not a wait for a condition).</summary>
    public void PumpFor(double seconds, Action? each = null) => PumpUntil(() => false, seconds, each);

    public static BusState Bus(Vector3 position, Vector3 velocity, float yaw = 0) => new()
    {
        Position = position,
        Velocity = velocity,
        Rotation = Quaternion.CreateFromYawPitchRoll(yaw, 0, 0),
        WheelCount = 4,
    };

    public void Dispose()
    {
        foreach (ConvoyClient c in Clients) c.Dispose();
        Host.Dispose();
    }
}
