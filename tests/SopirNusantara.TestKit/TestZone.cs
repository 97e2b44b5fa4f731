using SopirNusantara.Engine;

namespace SopirNusantara.TestKit;

/// <summary>A zone whose overlaps the test reports by hand, for components that only read what zones tell them.</summary>
public sealed class TestZone : Collider
{
    public TestZone() => IsTrigger = true;
}
