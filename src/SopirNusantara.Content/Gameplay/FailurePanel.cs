using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Gameplay;

/// <summary>
/// The panel shown when the drive fails (the bus falls into the sea or a train strikes it), in the finish panel's style: a dark card, the message in
/// amber, and a line saying the menu comes next (it loads by itself). Hidden until the sea shows it.
/// </summary>
public static class FailurePanel
{
    public const string Title = "Gagal! Bus Anda tercebur ke laut.";
    public const string Footer = "Kembali ke menu...";

    /// <summary>The message when a train strikes the bus; the train writes it over <see cref="Title"/>.</summary>
    public const string TrainTitle = "Gagal! Bus Anda tertabrak kereta.";

    /// <summary>The child holding the message.</summary>
    public const string TextName = "Teks";

    public static SceneObject Build(SceneObject canvas)
    {
        UiRect panel = UiBuilder.Element(canvas, "PanelFailed", UiBuilder.Center, UiBuilder.Center, Vector2.Zero, new Vector2(1100f, 420f));
        UiBuilder.Image(panel, UiBuilder.Rgba(14, 22, 36, 210));
        UiBuilder.Text(UiBuilder.Element(panel.Owner, TextName, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1000f, 200f)),
            Title, 56f, TextAlign.Center, UiBuilder.Rgba(250, 200, 60));
        UiBuilder.Text(UiBuilder.Element(panel.Owner, "Keterangan", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(1000f, 80f)),
            Footer, 36f);
        panel.Owner.SetActive(false);
        return panel.Owner;
    }
}
