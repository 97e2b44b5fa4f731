namespace SopirNusantara.Game.Convoy;

/// <summary>The first byte of every convoy message.</summary>
public enum ConvoyMessageKind : byte
{
    /// <summary>Host → joiner: the player id it speaks as.</summary>
    Welcome = 1,

    /// <summary>Host → all: who is in the convoy, with names, buses and pings.</summary>
    Roster = 2,

    /// <summary>Player → host → players near: one bus's state.</summary>
    BusState = 3,

    /// <summary>Host → all: what everyone shares (time of day, signals).</summary>
    SharedWorld = 4,

    /// <summary>Host → all, each second: every player's ping, by id (the roster itself is sent when it changes).</summary>
    Pings = 5,

    /// <summary>Host → joiner of a room with a password: the room's salt and a nonce to answer.</summary>
    Challenge = 6,

    /// <summary>Joiner → host: the keyed hash that answers the challenge.</summary>
    Proof = 7,

    /// <summary>Host → one player: the traffic near that player (<see cref="TrafficSnapshot"/>).</summary>
    Traffic = 8,

    /// <summary>Player → host → everyone: one of the <see cref="QuickMessages"/>, by number.</summary>
    QuickMessage = 9,
}
