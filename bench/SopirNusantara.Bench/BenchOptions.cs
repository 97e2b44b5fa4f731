using System.Globalization;

namespace SopirNusantara.Bench;

/// <summary>What the command line asks of the bench entries: frames to measure and, for the traffic entries, car counts.</summary>
public sealed record BenchOptions(int Frames, int[]? Cars)
{
    public static int[] ParseCars(string text)
    {
        string[] parts = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var cars = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++) cars[i] = int.Parse(parts[i], CultureInfo.InvariantCulture);
        return cars;
    }
}
