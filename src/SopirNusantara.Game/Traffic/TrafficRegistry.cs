namespace SopirNusantara.Game.Traffic;

/// <summary>
/// The traffic vehicles and stop lines that are active now, for the forward probes and the debug view; one per
/// engine. Members add themselves on enable and leave on disable, in constant time.
/// </summary>
public sealed class TrafficRegistry
{
    private readonly List<TrafficCarSense> _cars = [];
    private readonly List<TrafficStopLine> _lines = [];

    public IReadOnlyList<TrafficCarSense> Cars => _cars;

    public IReadOnlyList<TrafficStopLine> Lines => _lines;

    internal void Add(TrafficCarSense car)
    {
        if (car.RegistryIndex >= 0) return;
        car.RegistryIndex = _cars.Count;
        _cars.Add(car);
    }

    internal void Remove(TrafficCarSense car)
    {
        int i = car.RegistryIndex;
        if (i < 0 || i >= _cars.Count || _cars[i] != car) return;
        TrafficCarSense last = _cars[^1];
        _cars[i] = last;
        last.RegistryIndex = i;
        _cars.RemoveAt(_cars.Count - 1);
        car.RegistryIndex = -1;
    }

    internal void Add(TrafficStopLine line)
    {
        if (!_lines.Contains(line)) _lines.Add(line);
    }

    internal void Remove(TrafficStopLine line) => _lines.Remove(line);
}
