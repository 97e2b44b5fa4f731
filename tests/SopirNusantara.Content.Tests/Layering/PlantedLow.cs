// A lower layer with uses of the one above planted where a reader could miss them: a lambda's closure, a
// generic field, a call inside an iterator.
namespace SopirNusantara.Content.Tests.Layering.Planted.Low;

internal sealed class Sensor
{
    public Func<int> Watch(int n)
    {
        var beacon = new High.Beacon();
        return () => beacon.Strength + n;
    }
}

internal sealed class Holder
{
    public List<High.Mark> Marks { get; } = [];
}

internal static class Caller
{
    public static IEnumerable<int> Count()
    {
        yield return 1;
        yield return High.Tools.Ping();
    }
}

internal sealed class Plain
{
    public int Value = 1;
}
