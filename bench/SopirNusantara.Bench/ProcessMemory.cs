using System.Globalization;
using System.Runtime.InteropServices;

namespace SopirNusantara.Bench;

/// <summary>
/// The process's memory by kind, on Linux: resident (anonymous and file-backed) from /proc/self/status, the managed
/// heap, and glibc's heap (in use and held free) from mallinfo2.
/// </summary>
public readonly record struct ProcessMemory(double Resident, double Peak, double Anonymous, double FileBacked, double ManagedLive, double ManagedHeap,
    double ManagedCommitted, double MallocInUse, double MallocFree, double MallocMapped, int Threads)
{
    private const double MB = 1048576.0;

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 NativeMallInfo2();

    /// <summary>
    /// Reads the figures now: resident memory first, as the process holds it, then the managed heap after a full
    /// collection (live, the heap's size and what it keeps committed).
    /// </summary>
    public static ProcessMemory Read()
    {
        double rss = 0, anon = 0, file = 0, peak = 0;
        int threads = 0;
        if (File.Exists("/proc/self/status"))
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
                else if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kb(line);
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal)) file = Kb(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kb(line);
                else if (line.StartsWith("Threads:", StringComparison.Ordinal)) threads = int.Parse(line.AsSpan(8).Trim(), CultureInfo.InvariantCulture);
            }
        }
        MallInfo2 m = OperatingSystem.IsLinux() ? NativeMallInfo2() : default;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        GCMemoryInfo gc = GC.GetGCMemoryInfo();
        return new ProcessMemory(rss, peak, anon, file, gc.PromotedBytes / MB, gc.HeapSizeBytes / MB, gc.TotalCommittedBytes / MB,
            m.Uordblks / MB, m.Fordblks / MB, m.Hblkhd / MB, threads);
    }

    private static double Kb(string line)
    {
        ReadOnlySpan<char> v = line.AsSpan(line.IndexOf(':') + 1).Trim();
        if (v.EndsWith(" kB", StringComparison.Ordinal)) v = v[..^3];
        return long.Parse(v, CultureInfo.InvariantCulture) / 1024.0;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"resident {Resident,7:F1} MB (anon {Anonymous,6:F1}, file {FileBacked,5:F1}, peak {Peak,7:F1})  managed live {ManagedLive,6:F1} heap {ManagedHeap,6:F1} " +
        $"committed {ManagedCommitted,6:F1}  malloc in use {MallocInUse,6:F1} free {MallocFree,6:F1} (mmapped {MallocMapped,6:F1})  threads {Threads,3}");
}
