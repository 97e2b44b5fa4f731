using SopirNusantara.Engine;

namespace SopirNusantara.Game.Driving;

/// <summary>
/// Switches a pair of wiper arms and their sound with one button. Refers to the arms, their animators and the sound
/// object; owns only the running flag (stopped at creation).
/// </summary>
#pragma warning disable CS8981 // the component keeps the name the scenes know it by
public sealed class wiper : Component
#pragma warning restore CS8981
{
    public SceneObject? Wiper1;
    public SceneObject? Wiper2;

    /// <summary>The wiper sound object, shown while the wipers run.</summary>
    public SceneObject? Suara;

    private Animator? sapi1;
    private Animator? sapi2;
    private bool isWiper;

    /// <summary>True while the wipers run.</summary>
    public bool IsRunning => isWiper;

    /// <summary>Start step: takes the arms' animators.</summary>
    protected override void OnStart()
    {
        sapi1 = Wiper1!.GetComponent<Animator>();
        sapi2 = Wiper2!.GetComponent<Animator>();
    }

    /// <summary>Bound to a button: the first press runs the wipers, the next stops them where they are.</summary>
    public void TombolWiper()
    {
        isWiper = !isWiper;
        sapi1!.Enabled = isWiper;
        sapi2!.Enabled = isWiper;
        Suara!.SetActive(isWiper);
    }
}
