namespace SopirNusantara.Engine.Raylib.Tests;

/// <summary>A table of cases drawn in a real window under a virtual screen; skipped where xvfb-run is not installed.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (XvfbFactAttribute.XvfbRun == null) Skip = "xvfb-run is not installed";
    }
}
