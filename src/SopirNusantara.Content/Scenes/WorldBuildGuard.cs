using SopirNusantara.Content.World;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Scenes;

/// <summary>
/// The steps of building a world from its file, guarded: a file that passed every check can still hold what the
/// builder cannot make, and that ends the load as a faulty world file does (one error line naming the file, the
/// loading screen saying why, the menu back), not as a crash in the middle of the scene.
/// </summary>
public static class WorldBuildGuard
{
    /// <summary>The steps as they are; an exception out of one is logged once and thrown on as a <see cref="WorldFileException"/>.</summary>
    public static IEnumerable<float> Steps(Scene scene, string source, IEnumerable<float> steps)
    {
        using IEnumerator<float> e = steps.GetEnumerator();
        while (true)
        {
            WorldFileException? fault = null;
            try
            {
                if (!e.MoveNext()) yield break;
            }
            catch (Exception ex) when (ex is not WorldFileException)
            {
                fault = new WorldFileException(source, [$"the world cannot be built ({ex.GetType().Name}: {Shorten(ex.Message)})"]);
                scene.Engine.Log.Error($"{source}: {fault.Faults[0]}");
            }
            if (fault != null) throw fault;
            yield return e.Current;
        }
    }

    private static string Shorten(string message) => message.Length <= 300 ? message : message[..300] + "…";
}
