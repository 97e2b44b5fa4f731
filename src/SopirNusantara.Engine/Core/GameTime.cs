namespace SopirNusantara.Engine.Core;

/// <summary>The one clock of the game: everything timed reads it, never the wall clock.</summary>
public sealed class GameTime
{
    /// <summary>Slack for comparing sums of frame times with due times, so 6 × 0.05 s counts as 0.3 s.</summary>
    public const double Epsilon = 1e-6;

    /// <summary>Seconds per physics step (50 Hz).</summary>
    public float PhysicsStep { get; set; } = 0.02f;

    /// <summary>At most this many physics steps catch up in one frame; the rest of the backlog is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 5;

    /// <summary>The fastest the game may run; a larger time scale is taken as this.</summary>
    public const float MaxScale = 100f;

    /// <summary>A frame longer than this (a host stalled for minutes, a bad value) runs as this long.</summary>
    public const float MaxFrameSeconds = 60f;

    /// <summary>Multiplies every game-time duration; 0 pauses the game. A value that is not a number is ignored.</summary>
    public float Scale
    {
        get;
        set
        {
            if (float.IsNaN(value)) return;
            field = Math.Clamp(value, 0f, MaxScale);
        }
    } = 1f;

    /// <summary>
    /// The pause switch: while on, game time stands still (no physics steps, sequences, scheduled calls or frame
    /// steps except of components that run while paused) and sounds hold where they are. Input, UI and drawing go on.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Real seconds spent paused since the engine started (scripts go on reading while the game is paused).</summary>
    public double PausedElapsed { get; internal set; }

    /// <summary>
    /// The clock input scripts read: game time, plus real time while paused, never going back (a replay sets the
    /// game's clock back to the start of its drive, the script's stays).
    /// </summary>
    public double ScriptClock { get; internal set; }

    /// <summary>Frames a host runs per picture drawn (a replay at double speed runs two); 1 normally.</summary>
    public int FramesPerDraw { get; set; } = 1;

    /// <summary>Duration of the current frame in seconds of game time (scaled).</summary>
    public float FrameDelta { get; internal set; }

    /// <summary>Real duration of the current frame, unscaled.</summary>
    public float UnscaledDelta { get; internal set; }

    /// <summary>The frame time, or the physics step time while a physics step runs.</summary>
    public float Delta => InPhysicsStep ? PhysicsStep : FrameDelta;

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Seconds of game time at the end of the current frame; it moves on before any phase of the frame runs.</summary>
    public float Elapsed => (float)ElapsedExact;

    public double ElapsedExact { get; internal set; }

    /// <summary>Unscaled seconds since the engine started (fades that run while paused).</summary>
    public double UnscaledElapsed { get; internal set; }

    /// <summary>Number of frames completed before the current one.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Game time at which the current physics step ends (its own clock).</summary>
    public double PhysicsTime { get; internal set; }

    internal double PhysicsAccumulator;

    /// <summary>The physics step's backlog carried into the next frame.</summary>
    public double PhysicsBacklog => PhysicsAccumulator;
}
