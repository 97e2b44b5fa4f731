using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Input;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using SopirNusantara.Engine.Files;

namespace SopirNusantara.Engine.Replays;

/// <summary>
/// One recorded drive: the game's version, the scene, the clock, random source, settings and input as they were
/// when the scene started, then every frame's time and what the devices changed. Replayed on the same version it
/// gives the same drive; another version is refused. Stored as a small header and a compressed body, closed by a
/// SHA-256 of everything before it: a file changed by as much as one bit is refused, and every value is checked
/// against its range as it is read, frames included, before anything of it plays.
/// </summary>
public sealed class ReplayRecording
{
    private static ReadOnlySpan<byte> Magic => "SNTU"u8;

    /// <summary>Changes when the layout of the file changes (2: the checksum at the end).</summary>
    public const int FormatVersion = 2;

    /// <summary>Bytes of the checksum that closes the file.</summary>
    public const int ChecksumBytes = 32;

    /// <summary>Settings a recording may carry, and the length of each key and value.</summary>
    public const int MaxSettings = 256, MaxSettingBytes = 1024;

    /// <summary>The input as the drive started takes a few KB; more is not ours.</summary>
    public const int MaxSnapshotBytes = 1 << 20;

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
        ms.Write(SHA256.HashData(ms.GetBuffer().AsSpan(0, (int)ms.Length)));
        return ms.ToArray();
    }

    /// <summary>
    /// Reads a recording; null with the reason (for the player) when it is not one, is damaged, or comes from another
    /// version. Never throws for what the bytes hold.
    /// </summary>
    public static ReplayRecording? FromBytes(byte[] bytes, string currentVersion, out string? problem)
    {
        problem = null;
        if (bytes.Length < 8 || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
        {
            problem = "bukan berkas tayangan ulang";
            return null;
        }
        int format = BitConverter.ToInt32(bytes, 4);
        if (format != FormatVersion)
        {
            // The first format (without a checksum) is not read: a replay only plays on the version that made it.
            problem = $"tayangan ini dibuat oleh versi lain (format berkas {format}); versi ini {currentVersion} memakai format {FormatVersion}";
            return null;
        }
        int content = bytes.Length - ChecksumBytes;
        if (content < 8 || !SHA256.HashData(bytes.AsSpan(0, content)).AsSpan().SequenceEqual(bytes.AsSpan(content)))
        {
            problem = "berkas tayangan rusak: isinya tidak cocok dengan tanda periksanya";
            return null;
        }
        var r = new ReplayCursor(bytes, 8, content);
        string part = "";
        try
        {
            string version = r.Text("game version", 64);
            if (version != currentVersion)
            {
                problem = $"tayangan ini dibuat oleh versi lain ({version}); versi ini {currentVersion}";
                return null;
            }
            string scene = r.Text("scene", 128);
            int frames = r.Int("frame count", 0, MaxBodyBytes);
            double seconds = r.Double("seconds", 0, (double)MaxBodyBytes * ReplayFrames.MaxFrameSeconds);
            // A clock runs for years before it gets near these.
            double elapsed = r.Double("game time", 0, 1e10), physics = r.Double("physics time", 0, 1e10);
            double acc = r.Double("physics backlog", 0, 1);
            long frame = r.Long("frame number", 0, 1L << 40);
            float scale = r.Float("time scale", 0f, GameTime.MaxScale);
            var rnd = (r.UInt("random state"), r.UInt("random state"), r.UInt("random state"), r.UInt("random state"));
            if (rnd == (0u, 0u, 0u, 0u)) throw r.Damaged("the random state is all zero", r.Position - 16);
            int sw = r.Int("screen width", 1, 1 << 15), sh = r.Int("screen height", 1, 1 << 15);
            int n = r.Int("settings", 0, MaxSettings);
            var settings = new List<KeyValuePair<string, string>>(n);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < n; i++)
            {
                int at = r.Position;
                string key = r.Text("setting", MaxSettingBytes);
                if (!seen.Add(key)) throw r.Damaged($"the setting '{(key.Length > 40 ? key[..40] + "…" : key)}' comes twice", at);
                settings.Add(new(key, r.Text("setting " + key, MaxSettingBytes)));
            }
            int snap = r.Int("input snapshot length", 0, Math.Min(MaxSnapshotBytes, r.Remaining - 4));
            int snapAt = r.Position;
            byte[] snapshot = [.. r.Bytes("input snapshot", snap)];
            // Tried on an input of its own now, so it cannot fail when the drive's scene starts.
            new InputState().ReadSnapshot(new ReplayCursor(bytes, snapAt, snapAt + snap));
            int bodyLength = r.Int("frames length", 0, MaxBodyBytes);
            if (frames > bodyLength) throw r.Damaged($"{frames} frames in {bodyLength} bytes", r.Position - 4);
            int packedAt = r.Position;
            byte[] body;
            try
            {
                // Unpacked as far as the data really goes, never past the length said: a small file claiming a long
                // drive costs what it holds, not what it claims.
                using var packed = new MemoryStream(bytes, packedAt, content - packedAt, false);
                using var z = new ZLibStream(packed, CompressionMode.Decompress);
                using var unpacked = new MemoryStream(Math.Min(bodyLength, 64 * 1024));
                Span<byte> chunk = stackalloc byte[16 * 1024];
                int got;
                while ((got = z.Read(chunk)) > 0)
                {
                    if (unpacked.Length + got > bodyLength) throw r.Damaged("the frames go on after their length", packedAt);
                    unpacked.Write(chunk[..got]);
                }
                if (unpacked.Length != bodyLength) throw r.Damaged($"the frames end {bodyLength - unpacked.Length} bytes before their length", packedAt);
                body = unpacked.ToArray();
            }
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
            {
                throw r.Damaged("the packed frames cannot be unpacked", packedAt);
            }
            part = " dari isi perjalanan";
            int counted = ReplayFrames.CheckAll(body);
            if (counted != frames) throw new ReplayDamagedException(bodyLength, $"{counted} frames where the header says {frames}");
            return new ReplayRecording
            {
                GameVersion = version, SceneName = scene, FrameCount = frames, Seconds = seconds, StartElapsed = elapsed,
                StartPhysicsTime = physics, StartAccumulator = acc, StartFrame = frame, TimeScale = scale, RandomState = rnd,
                ScreenWidth = sw, ScreenHeight = sh, Settings = settings, InputSnapshot = snapshot, Body = body,
            };
        }
        catch (ReplayDamagedException e)
        {
            problem = $"berkas tayangan rusak pada bita {e.Offset}{part} ({e.What})";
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
