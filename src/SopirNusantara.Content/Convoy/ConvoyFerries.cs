using System.Numerics;
using SopirNusantara.Content.Cargo;
using SopirNusantara.Game.Convoy;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Content.Convoy;

/// <summary>
/// The ferries of a convoy, owned by the host. The host's ferries run as in a drive of one's own, and besides leave
/// when a player aboard asks or when the deck is full; a player's ferries never move by themselves: each is put
/// where the host's is, its door lowered when the host's is, and a bus aboard is carried off when the host's ferry
/// casts off and let go when it docks. A player's own door and go buttons act at once on their own machine and ask
/// the host, which decides for everyone. Refers to the ferries and the buses; owns nothing.
/// </summary>
public sealed class ConvoyFerries
{
    /// <summary>Buses that fill a deck: two lanes of two, end to end.</summary>
    public int DeckCapacity = 4;

    /// <summary>A go the host has not acted on is asked again after this many seconds.</summary>
    private const double AskAgain = 0.5;

    /// <summary>A player asking to lower a door is within this many metres of the ferry.</summary>
    public const float DoorReach = 80f;

    private sealed class Ferry
    {
        public required SceneObject Boat;
        public WaypointMover? Mover;
        public KapalSandar? Dock;
        public Animator? Door;
        public SceneObject? DeckZone;
        public FerryFlags Shown;
        public double NextAsk;
        public string? DoorSeen;
        public Vector3 Last;
    }

    private readonly List<Ferry> _ferries = [];
    private bool _held;

    /// <summary>The ferries in scene order, the same on every machine of one world.</summary>
    public void Find(GameEngine engine)
    {
        foreach (KapalSandar dock in engine.FindAll<KapalSandar>())
        {
            if (_ferries.Count == SharedWorldState.MaxFerries) break;
            SceneObject boat = dock.Owner;
            _ferries.Add(new Ferry
            {
                Boat = boat, Mover = boat.GetComponent<WaypointMover>(), Dock = dock, Door = boat.Find("PintuKapal")?.GetComponent<Animator>(),
                DeckZone = boat.Find("ZonaKapal"), Last = boat.Position,
            });
        }
    }

    public int Count => _ferries.Count;

    /// <summary>Whether a bus at this place stands on the ferry's deck, clear of its door.</summary>
    public static bool Aboard(SceneObject boat, Vector3 at)
    {
        Vector3 local = Vector3.Transform(at - boat.Position, Quaternion.Inverse(boat.Rotation));
        const float half = FerryBuilder.DeckLength / 2f;
        // A bus's centre half its length (the longest's, 13.5 m) inside the door end has its tail aboard.
        return MathF.Abs(local.X) < FerryBuilder.DeckWidth / 2f && local.Z > -half + 6.75f && local.Z < half && local.Y > -1f && local.Y < 4f;
    }

    /// <summary>
    /// The host's step: its own buttons have acted on its ferries already; the players' requests are decided, a full
    /// deck casts off, and every ferry's place and state go into the shared world.
    /// </summary>
    public void Host(ConvoyHost host, SharedWorldState shared, SceneObject? ownBus, float dt)
    {
        SceneObject? mine = host.Options.HostPlays ? ownBus : null;
        while (host.FerryRequests.Count > 0)
        {
            (int player, int index, FerryAction action) = host.FerryRequests.Dequeue();
            if (index >= _ferries.Count || BusOf(host, player, mine) is not { } at) continue;
            Ferry f = _ferries[index];
            if (Sailed(f)) continue;
            if (action == FerryAction.OpenDoor && Vector3.Distance(at, f.Boat.Position) < DoorReach) f.Door?.Play(AnimatorStates.RampDown);
            if (action == FerryAction.Go && Aboard(f.Boat, at)) CastOff(f, mine);
        }
        shared.FerryCount = _ferries.Count;
        for (int i = 0; i < _ferries.Count; i++)
        {
            Ferry f = _ferries[i];
            if (!Sailed(f))
            {
                int aboard = mine != null && Aboard(f.Boat, mine.Position) ? 1 : 0;
                foreach (RemoteBusTrack track in host.Buses.Values) aboard += Aboard(f.Boat, track.Newest.Position) ? 1 : 0;
                if (aboard >= DeckCapacity) CastOff(f, mine);
            }
            Vector3 at = f.Boat.Position, moving = (at - f.Last) / Math.Max(dt, 1e-4f);
            f.Last = at;
            float speed = moving.Length();
            shared.FerryPositions[i] = at;
            shared.FerryVelocities[i] = float.IsFinite(speed) && speed <= SharedWorldState.MaxFerrySpeed ? moving : Vector3.Zero;
            shared.FerryStates[i] = (f.Door?.CurrentState == AnimatorStates.RampDown ? FerryFlags.DoorOpen : FerryFlags.None)
                | (Sailed(f) ? FerryFlags.Sailing : FerryFlags.None) | (f.Dock is { Sandar: true } ? FerryFlags.Docked : FerryFlags.None);
        }
    }

    /// <summary>
    /// A player's step: each ferry put where the host's track has it, our own presses sent to the host, and what the
    /// host's ferry did done here too.
    /// </summary>
    public void Follow(ConvoySystem convoy, ConvoyClient client, SceneObject? ownBus)
    {
        if (client.Ferries.Count == 0) return;
        if (!_held)
        {
            _held = true;
            foreach (Ferry f in _ferries) f.Mover?.Pause();
        }
        SharedWorldState shared = client.Shared;
        double now = client.Now;
        int n = Math.Min(_ferries.Count, Math.Min(client.Ferries.Count, shared.FerryCount));
        for (int i = 0; i < n; i++)
        {
            Ferry f = _ferries[i];
            RemoteBusTrack track = client.Ferries[i];
            if (track.Sample(track.AdvanceRenderTime(now), out Vector3 p, out _, out _)) f.Boat.Position = p;
            FerryFlags hosts = shared.FerryStates[i];
            // The scene's buttons lowered our door or set our mover going (held, it does not move): the host decides.
            string? door = f.Door?.CurrentState;
            if (door == AnimatorStates.RampDown && f.DoorSeen != door && (f.Shown & FerryFlags.DoorOpen) == 0) convoy.AskFerry(i, FerryAction.OpenDoor);
            // Asked again now and then until the host's ferry sails: the host may not have heard our bus aboard yet.
            if (f.Mover is { Enabled: true } && now >= f.NextAsk && (hosts & FerryFlags.Sailing) == 0)
            {
                f.NextAsk = now + AskAgain;
                convoy.AskFerry(i, FerryAction.Go);
            }
            FerryFlags rising = hosts & ~f.Shown;
            f.Shown = hosts;
            if ((rising & FerryFlags.DoorOpen) != 0 && (hosts & FerryFlags.Sailing) == 0) f.Door?.Play(AnimatorStates.RampDown);
            if ((rising & FerryFlags.Sailing) != 0) Board(f, ownBus);
            if ((rising & FerryFlags.Docked) != 0) Land(f, ownBus);
            f.DoorSeen = f.Door?.CurrentState;
        }
    }

    private static bool Sailed(Ferry f) => f.Mover is { Enabled: true } || f.Dock is { Sandar: true };

    private static Vector3? BusOf(ConvoyHost host, int player, SceneObject? mine)
    {
        if (player == ConvoyHost.HostPlayerId) return mine?.Position;
        return host.Buses.TryGetValue(player, out RemoteBusTrack? t) ? t.Newest.Position : null;
    }

    /// <summary>The host's ferry casts off as its go button would send it, with the host's bus if it is aboard.</summary>
    private static void CastOff(Ferry f, SceneObject? mine)
    {
        Board(f, mine);
        if (f.Mover != null) f.Mover.Enabled = true;
    }

    /// <summary>
    /// Casting off: the door shuts, the deck's go button goes, and our bus, if it stands aboard, is held fast to the
    /// deck and carried.
    /// </summary>
    private static void Board(Ferry f, SceneObject? bus)
    {
        f.Door?.Play(AnimatorStates.RampUp);
        if (f.DeckZone is { Position.Y: var y } zone && y > f.Boat.Position.Y - 1f) zone.Translate(new Vector3(0f, -Game.Gameplay.GameManager.MarkerSink, 0f));
        if (bus == null || (bus.Parent != f.Boat && !Aboard(f.Boat, bus.Position))) return;
        bus.SetParent(f.Boat);
        if (bus.GetComponent<RigidBody>() is { } body)
        {
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Docked at the far side: our bus, if it rode, is let go, and the far ramp comes down.</summary>
    private static void Land(Ferry f, SceneObject? bus)
    {
        if (bus != null && bus.Parent == f.Boat)
        {
            bus.SetParent(null);
            if (bus.GetComponent<RigidBody>() is { } body) body.IsKinematic = false;
        }
        f.Dock?.Hilang();
    }
}
