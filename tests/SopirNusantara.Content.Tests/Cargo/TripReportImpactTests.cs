/*
 * Starts a drive, deals the bus three knocks by hand and opens the finish panel, then compares the
 * trip report's summary with the texts it shows.
 */
using SopirNusantara.Content.Cargo;
using SopirNusantara.Content.Tests.Gameplay;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Cargo;

public class TripReportImpactTests
{
    [Fact]
    public void The_trip_report_counts_the_hard_knocks_with_where_they_landed_and_the_fare_pays_for_them()
    {
        var store = new MemorySettingsStore();
        // With traffic off, no other vehicle can add a knock to the three.
        store.SetText(SettingKeys.Traffic, "none");
        var w = new PlayWorld(store);
        w.GoFromMenu(0, "KeSatu");
        BusDamage damage = w.Bus.GetComponent<BusDamage>()!;
        damage.Take(ImpactPlace.Kiri, 5f);
        damage.Take(ImpactPlace.Depan, 3f);
        damage.Take(ImpactPlace.Kiri, 2.5f);
        TripReport report = w.Game.Owner.GetComponent<TripReport>()!;
        w.Game.PanelFinish!.SetActive(true);
        // The report gets frames to run in after the panel opens, before its texts are read.
        w.Host.RunFrames(2);
        Assert.True(report.Panel!.ActiveSelf);
        Assert.Equal(3, report.Summary.HardImpacts);
        // Depan is listed first although kiri was hit first, so the places do not follow the order
        // of the knocks.
        Assert.Equal("3 (depan 1, kiri 2)", report.Values[Array.IndexOf(TripReportPanel.Labels, "Benturan keras")].Text);
        Assert.Equal(report.Summary.Rating, report.Rating!.Text);
        Assert.Contains("/5", report.Rating.Text, StringComparison.Ordinal);
    }
}
