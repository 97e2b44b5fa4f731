namespace SopirNusantara.Content.Tests.Career;

/// <summary>A career save folder of a test's own, removed after it; the player's own career is never touched.</summary>
public abstract class CareerFolder : IDisposable
{
    protected string Dir { get; } = Path.Combine(Path.GetTempPath(), "karier-uji-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(Dir)) Directory.Delete(Dir, true);
        GC.SuppressFinalize(this);
    }
}
