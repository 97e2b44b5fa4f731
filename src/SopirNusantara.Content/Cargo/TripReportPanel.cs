using System.Numerics;
using SopirNusantara.Content.Gameplay;
using SopirNusantara.Engine;
using SopirNusantara.Game.Gameplay;

namespace SopirNusantara.Content.Cargo;

/// <summary>
/// The passenger, goods and ferry side of the driving screen: binds the four action buttons to the gameplay
/// controller's actions, puts the trip report panel at the left of the finish panel, hidden until the finish, and
/// adds the script action that places the bus.
/// </summary>
public static class TripReportPanel
{
    public static readonly string[] Labels =
        ["Penumpang diangkut", "Halte dilayani", "Barang diantar", "Jarak", "Waktu", "Kecepatan rata-rata", "Benturan keras", "Ongkos"];

    private static readonly Vector4 PanelColour = UiBuilder.Rgba(14, 22, 36, 220);
    private static readonly Vector4 Gold = UiBuilder.Rgba(250, 200, 60);

    /// <summary>Binds the action buttons of ui to the controller on game and adds the trip report.</summary>
    public static TripReport Build(GamePlayUi ui, SceneObject game)
    {
        string[] actions = [nameof(GameManager.BukaPintu), nameof(GameManager.PickupBarang), nameof(GameManager.TombolPintuKapal), nameof(GameManager.TombolKapalMaju)];
        for (int i = 0; i < actions.Length && i < ui.ActionButtons.Length; i++)
        {
            ui.ActionButtons[i].GetComponent<UiButton>()!.OnClickCall(game, actions[i]);
        }

        UiRect panel = UiBuilder.Element(ui.Canvas, "LaporanPerjalanan", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(380f, 860f));
        UiBuilder.Image(panel, PanelColour).TakesPointers = false;
        UiBuilder.Text(UiBuilder.Element(panel.Owner, "Judul", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(360f, 56f)),
            "Laporan Perjalanan", 38f, TextAlign.Center, Gold);
        var values = new UiText[Labels.Length];
        for (int i = 0; i < Labels.Length; i++)
        {
            float y = -96f - i * 96f;
            UiBuilder.Text(UiBuilder.Element(panel.Owner, "Label" + i, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, y), new Vector2(340f, 34f)),
                Labels[i], 26f, TextAlign.Left);
            values[i] = UiBuilder.Text(UiBuilder.Element(panel.Owner, "Nilai" + i, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, y - 36f), new Vector2(340f, 44f)),
                "-", i == Labels.Length - 1 ? 40f : 34f, TextAlign.Left, Gold);
        }
        panel.Owner.SetActive(false);

        TripReport report = game.AddComponent<TripReport>();
        report.Game = game.GetComponent<GameManager>();
        report.Panel = panel.Owner;
        report.Values = values;
        report.Rating = ui.FinishRating;
        game.AddComponent<BusPlacement>();
        return report;
    }
}
