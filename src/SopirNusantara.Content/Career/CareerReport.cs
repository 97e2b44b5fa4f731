/*
 * Lays out a hidden panel of fixed text rows once, then fills it from a finished trip.
 * `CareerTrip.AddTo` calls `Build` while the driving screen is set up and keeps the returned
 * component; the trip's frame step calls `Show` once, a few seconds after booking. Score, route,
 * passengers and net come from the booked record, deductions and earnings from the run, and costs
 * from the trip. Both methods walk the same row arrays, so the row counts tie layout and content
 * together.
 */
using System.Globalization;
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Career;
using SopirNusantara.Game.Gameplay;

namespace SopirNusantara.Content.Career;

/// <summary>
/// The report of a finished line: the score with every deduction and where it happened, and the money: fares,
/// the line's pay, diesel, fines, repairs, tows and tolls, and what is left. Hidden until the trip is booked.
/// Refers to the trip it reports and to its rows; owns nothing else.
/// </summary>
public sealed class CareerReport : Component
{
    /// <summary>
    /// Also fixes the layout: nine rows 44 apart, starting 186 below the panel's top, end at 578 of
    /// its 800 height, above the button.
    /// </summary>
    public const int DeductionRows = 9;

    public UiText? Title;
    public UiText? ScoreText;
    /// <summary>
    /// The rows are null until `Build` fills them, and `Show` writes to them without a check, so a
    /// usable report comes from `Build`.
    /// </summary>
    public readonly UiText[] Deductions = new UiText[DeductionRows];
    public readonly UiText[] MoneyLabels = new UiText[MoneyRows];
    public readonly UiText[] MoneyValues = new UiText[MoneyRows];

    /// <summary>
    /// Must equal the number of entries in `Show`'s money table: a larger count would index past
    /// its end, a smaller one would drop the net line at the bottom.
    /// </summary>
    private const int MoneyRows = 9;
    private static readonly Vector4 Gold = UiBuilder.Rgba(250, 200, 60);
    private static readonly Vector4 Loss = UiBuilder.Rgba(255, 130, 110);

    /// <summary>Fills the report from a booked trip and shows it.</summary>
    public void Show(CareerTrip trip)
    {
        // Both are set only once the trip is booked; `Costs`, read below, is filled in the same
        // booking step.
        TripRun run = trip.Run!;
        TripRecord rec = trip.Booked!;
        if (Title != null) Title.Text = $"Laporan Trayek {rec.RouteNumber} · {rec.RouteName}";
        if (ScoreText != null) ScoreText.Text = $"Nilai {rec.Score.ToString(CultureInfo.InvariantCulture)} · {rec.Passengers.ToString(CultureInfo.InvariantCulture)} penumpang diantar";
        IReadOnlyList<Deduction> list = run.Deductions;
        for (int i = 0; i < DeductionRows; i++)
        {
            // Rows past the end of the list are blanked. Nine deductions fill all nine rows; with
            // twelve, rows 0 to 7 show the first eight and the last row says 4 more (12 - 9 + 1).
            string text = "";
            if (list.Count == 0 && i == 0) text = "Tanpa pelanggaran: mengemudi dengan baik.";
            else if (i == DeductionRows - 1 && list.Count > DeductionRows) text = $"… dan {(list.Count - DeductionRows + 1).ToString(CultureInfo.InvariantCulture)} lagi";
            else if (i < list.Count) text = Line(list[i]);
            Deductions[i].Text = text;
        }
        (long fuel, long fines, long repairs, long tow, long tolls) = trip.Costs;
        (string, long)[] money =
        [
            ("Ongkos penumpang", run.Load.FaresTaken),
            ("Upah trayek", run.Pay),
            ("Barang", run.GoodsPay),
            ("Solar", -fuel),
            ("Denda", -fines),
            ("Perbaikan", -repairs),
            ("Derek", -tow),
            ("Tol", -tolls),
            ("Bersih", rec.Net),
        ];
        for (int i = 0; i < MoneyRows; i++)
        {
            MoneyLabels[i].Text = money[i].Item1;
            MoneyValues[i].Text = CareerBook.Rupiah(money[i].Item2);
            // Costs were negated above, so any real cost is red, while a zero cost stays white.
            // The net line, found by being last, is gold unless the trip lost money.
            MoneyValues[i].Color = money[i].Item2 < 0 ? Loss : i == MoneyRows - 1 ? Gold : Vector4.One;
        }
        // Shown last, with every row already written.
        Owner.SetActive(true);
    }

    /// <summary>"-3  Pengereman mendadak · dekat Halte 2 · denda Rp 250.000".</summary>
    public static string Line(Deduction d) =>
        "-" + d.Points.ToString(CultureInfo.InvariantCulture) + "  " + d.What + " · " + d.Where + (d.Fine > 0 ? " · denda " + CareerBook.Rupiah(d.Fine) : "");

    /// <summary>Builds the panel, hidden, in the middle of the driving screen; its button goes back to the garage.</summary>
    public static CareerReport Build(Gameplay.GamePlayUi ui, SceneObject game)
    {
        UiRect panel = UiBuilder.Element(ui.Canvas, "LaporanKarier", UiBuilder.Center, UiBuilder.Center, new Vector2(0f, -20f), new Vector2(1400f, 800f));
        UiBuilder.Image(panel, UiBuilder.Rgba(14, 22, 36, 235));
        CareerReport r = panel.Owner.AddComponent<CareerReport>();
        var top = new Vector2(0.5f, 1f);
        var left = new Vector2(0f, 1f);
        r.Title = UiBuilder.Text(UiBuilder.Element(panel.Owner, "Judul", top, top, new Vector2(0f, -16f), new Vector2(1340f, 60f)), "", 44f, TextAlign.Center, Gold);
        r.ScoreText = UiBuilder.Text(UiBuilder.Element(panel.Owner, "Nilai", top, top, new Vector2(0f, -82f), new Vector2(1340f, 44f)), "", 32f, TextAlign.Center);
        UiBuilder.Text(UiBuilder.Element(panel.Owner, "JudulPotongan", left, left, new Vector2(30f, -140f), new Vector2(800f, 40f)), "Potongan nilai", 30f, TextAlign.Left, Gold);
        for (int i = 0; i < DeductionRows; i++)
            r.Deductions[i] = UiBuilder.Text(UiBuilder.Element(panel.Owner, "Potongan" + i, left, left, new Vector2(30f, -186f - i * 44f), new Vector2(830f, 40f)), "", 24f, TextAlign.Left);
        UiBuilder.Text(UiBuilder.Element(panel.Owner, "JudulUang", left, left, new Vector2(900f, -140f), new Vector2(460f, 40f)), "Uang", 30f, TextAlign.Left, Gold);
        for (int i = 0; i < MoneyRows; i++)
        {
            float y = -186f - i * 48f;
            r.MoneyLabels[i] = UiBuilder.Text(UiBuilder.Element(panel.Owner, "Pos" + i, left, left, new Vector2(900f, y), new Vector2(240f, 44f)), "", 26f, TextAlign.Left);
            r.MoneyValues[i] = UiBuilder.Text(UiBuilder.Element(panel.Owner, "Jumlah" + i, left, left, new Vector2(1140f, y), new Vector2(230f, 44f)), "", 26f, TextAlign.Right);
        }
        UiButton back = UiBuilder.Button(UiBuilder.Element(panel.Owner, "KembaliKeGarasi", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(420f, 84f)),
            "Kembali ke garasi", UiBuilder.Rgba(28, 140, 84), null, 36f);
        // The click is bound by method name on the game object, which carries the `GameManager`.
        back.OnClickCall(game, nameof(GameManager.KembaliKemenu));
        back.HelpText = "Kembali ke garasi dan papan pekerjaan";
        // Hiding the panel doesn't hold up the report, since the trip that calls `Show` sits on
        // the game object.
        panel.Owner.SetActive(false);
        return r;
    }
}
