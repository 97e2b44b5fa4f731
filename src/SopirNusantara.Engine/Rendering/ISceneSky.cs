namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// The scene's sky as the renderer sees it: while one is live it lights the scene itself, and a script's "time"
/// line sets its clock. The sky component implements it; the renderer does not know more of it.
/// </summary>
internal interface ISceneSky
{
    bool IsActiveAndEnabled { get; }

    /// <summary>0 by day to 1 at night: how much the lamps that only light the dark shine.</summary>
    float Darkness { get; }

    void SetTimeOfDay(int hour, int minute, int second);
}
