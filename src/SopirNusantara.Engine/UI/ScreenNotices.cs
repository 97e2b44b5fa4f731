using System.Numerics;

namespace SopirNusantara.Engine;

/// <summary>
/// A short message to the player at the top of the screen for a few seconds ("settings cannot be saved"), above
/// every canvas and kept across scene loads. One at a time: a new one replaces the one shown. The texts come
/// from the game; the platform only shows them.
/// </summary>
public sealed class ScreenNotices : EngineSystem
{
    public const float DefaultSeconds = 6f;

    private SceneObject? _root;
    private UiText? _text;
    private double _hideAt;

    /// <summary>The notice on screen now, or null.</summary>
    public string? Showing => _root is { IsRemoved: false, ActiveSelf: true } ? _text!.Text : null;

    public void Show(string text, float seconds = DefaultSeconds)
    {
        if (_root is not { IsRemoved: false }) Build();
        _text!.Text = text;
        _root!.SetActive(true);
        _hideAt = Engine.Time.UnscaledElapsed + seconds;
        Engine.Log.Info("On screen: " + text);
    }

    public override void OnAfterFrame()
    {
        if (_root is { IsRemoved: false, ActiveSelf: true } && Engine.Time.UnscaledElapsed >= _hideAt) _root.SetActive(false);
    }

    private void Build()
    {
        UiCanvas canvas = UiBuilder.Canvas(Engine.PersistentScene, "PemberitahuanLayar", 6000);
        _root = canvas.Owner;
        var top = new Vector2(0.5f, 1f);
        UiRect panel = UiBuilder.Element(_root, "Panel", top, top, new Vector2(0f, -40f), new Vector2(1100f, 90f));
        UiBuilder.Image(panel, new Vector4(0.08f, 0.09f, 0.12f, 0.88f)).TakesPointers = false;
        _text = UiBuilder.Text(UiBuilder.Fill(panel.Owner, "Teks", 12f), "", 38f, TextAlign.Center, UiBuilder.Rgba(250, 210, 90));
    }
}
