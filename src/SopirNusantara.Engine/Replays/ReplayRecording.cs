using System.IO.Compression;
using System.Text;
using SopirNusantara.Engine.Files;

namespace SopirNusantara.Engine.Replays;

/// <summary>
/// One recorded drive: the game's version, the scene, the clock, random source, settings and input as they were
/// when the scene started, then every frame's time and what the devices changed. Replayed on the same version it
/// gives the same drive; another version is refused. Stored as a small header and a compressed body.
/// </summary>
public sealed class ReplayRecording
{
    private static ReadOnlySpan<byte> Magic => "SNTU"u8;

    /// <summary>Changes when the layout of the file changes.</summary>
    public const int FormatVersion = 1;

    /// <summary>A file bigger than this is not a recording of ours (a drive of hours is a few hundred KB).</summary>
    public const long MaxFileBytes = 16L << 20;

    /// <summary>The frames of a drive may take this much once unpacked; more and the recording stops.</summary>
    public const int MaxBodyBytes = 48 << 20;

    public required string GameVersion { get; init; }
    public required string SceneName { get; init; }
    public required int FrameCount { get; init; }
    public required double StartElapsed { get; init; }
    public required double StartPhysicsTime { get; init; }
    public required double StartAccumulator { get; init; }
    public required long StartFrame { get; init; }
    public required float TimeScale { get; init; }
    public required (uint, uint, uint, uint) RandomState { get; init; }
    public required int ScreenWidth { get; init; }
    public required int ScreenHeight { get; init; }
    public required IReadOnlyList<KeyValuePair<string, string>> Settings { get; init; }
    public required byte[] InputSnapshot { get; init; }

    /// <summary>The frames, unpacked.</summary>
    public required byte[] Body { get; init; }

    /// <summary>Seconds of game time the drive lasted (sum of its frame times, paused frames included).</summary>
    public double Seconds { get; init; }

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(GameVersion);
            w.Write(SceneName);
            w.Write(FrameCount);
            w.Write(Seconds);
            w.Write(StartElapsed);
            w.Write(StartPhysicsTime);
            w.Write(StartAccumulator);
            w.Write(StartFrame);
            w.Write(TimeScale);
            w.Write(RandomState.Item1);
            w.Write(RandomState.Item2);
            w.Write(RandomState.Item3);
            w.Write(RandomState.Item4);
            w.Write(ScreenWidth);
            w.Write(ScreenHeight);
            w.Write(Settings.Count);
            foreach (var (k, v) in Settings)
            {
                w.Write(k);
                w.Write(v);
            }
            w.Write(InputSnapshot.Length);
            w.Write(InputSnapshot);
            w.Write(Body.Length);
        }
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, true)) z.Write(Body);
        return ms.ToArray();
    }

    /// <summary>Reads a recording; null with the reason when it is not one, is damaged, or comes from another version.</summary>
    public static ReplayRecording? FromBytes(byte[] bytes, string currentVersion, out string? problem)
    {
        problem = null;
        try
        {
            using var ms = new MemoryStream(bytes, false);
            using var r = new BinaryReader(ms, Encoding.UTF8, true);
            if (bytes.Length < 8 || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
            {
                problem = "bukan berkas tayangan ulang";
                return null;
            }
            r.ReadBytes(4);
            int format = r.ReadInt32();
            string version = format == FormatVersion ? r.ReadString() : "?";
            if (format != FormatVersion || version != currentVersion)
            {
                problem = $"tayangan ini dibuat oleh versi lain ({version}); versi ini {currentVersion}";
                return null;
            }
            string scene = r.ReadString();
            int frames = r.ReadInt32();
            double seconds = r.ReadDouble();
            double elapsed = r.ReadDouble(), physics = r.ReadDouble(), acc = r.ReadDouble();
            long frame = r.ReadInt64();
            float scale = r.ReadSingle();
            var rnd = (r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32());
            int sw = r.ReadInt32(), sh = r.ReadInt32();
            int n = r.ReadInt32();
            if (n is < 0 or > 10_000) throw new InvalidDataException("too many settings");
            var settings = new List<KeyValuePair<string, string>>(n);
            for (int i = 0; i < n; i++) settings.Add(new(r.ReadString(), r.ReadString()));
            int snap = r.ReadInt32();
            if (snap < 0 || snap > bytes.Length) throw new InvalidDataException("bad input snapshot");
            byte[] snapshot = r.ReadBytes(snap);
            int bodyLength = r.ReadInt32();
            if (bodyLength is < 0 or > MaxBodyBytes) throw new InvalidDataException("bad body length");
            byte[] body = new byte[bodyLength];
            using (var z = new ZLibStream(ms, CompressionMode.Decompress, true)) z.ReadExactly(body);
            return new ReplayRecording
            {
                GameVersion = version, SceneName = scene, FrameCount = frames, Seconds = seconds, StartElapsed = elapsed,
                StartPhysicsTime = physics, StartAccumulator = acc, StartFrame = frame, TimeScale = scale, RandomState = rnd,
                ScreenWidth = sw, ScreenHeight = sh, Settings = settings, InputSnapshot = snapshot, Body = body,
            };
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or FormatException or ArgumentException)
        {
            problem = "berkas tayangan rusak: " + e.Message;
            return null;
        }
    }

    /// <summary>Reads a recording file through the bounded reader (a regular file, at most <see cref="MaxFileBytes"/>).</summary>
    public static ReplayRecording? Load(string path, string currentVersion, out string? problem)
    {
        if (!BoundedFile.TryReadAll(path, MaxFileBytes, out byte[]? bytes, out problem)) return null;
        return FromBytes(bytes!, currentVersion, out problem);
    }
}
