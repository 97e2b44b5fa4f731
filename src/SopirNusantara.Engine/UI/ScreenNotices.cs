using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.UI;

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
        // Below the top row of titles and buttons, opaque, so neither shows through it.
        UiRect edge = UiBuilder.Element(_root, "Tepi", top, top, new Vector2(0f, -196f), new Vector2(904f, 94f));
        UiBuilder.Image(edge, UiBuilder.Rgba(250, 210, 90)).TakesPointers = false;
        UiRect panel = UiBuilder.Fill(edge.Owner, "Panel", 4f);
        UiBuilder.Image(panel, UiBuilder.Rgba(24, 28, 36)).TakesPointers = false;
        _text = UiBuilder.Text(UiBuilder.Fill(panel.Owner, "Teks", 10f), "", 38f, TextAlign.Center, UiBuilder.Rgba(250, 210, 90));
    }
}
