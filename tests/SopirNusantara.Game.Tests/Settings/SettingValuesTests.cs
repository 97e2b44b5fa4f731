/*
 * Checks how stored setting texts are turned into values for steering, graphics, traffic and
 * destination, and how picture keys are built. The readers share one pattern: an empty text gives
 * a usual choice, case matters, and unknown text gives a result of its own instead of an error.
 */
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Tests.Settings;

public class SettingValuesTests
{
    [Theory]
    [InlineData("", SteeringMode.Wheel)]
    [InlineData("Kiri", SteeringMode.Wheel)]
    [InlineData("Kanan", SteeringMode.Wheel)]
    [InlineData("Tombol", SteeringMode.Buttons)]
    [InlineData("Tilt", SteeringMode.Tilt)]
    [InlineData("tilt", SteeringMode.Unknown)]
    [InlineData("Setir", SteeringMode.Unknown)]
    public void Steering_modes_are_read_exactly_with_Kanan_as_the_wheel(string stored, SteeringMode expected) =>
        Assert.Equal(expected, SettingValues.ReadSteering(stored));

    /// <summary>
    /// Null means that no level is to be applied, which differs from the empty text, read as
    /// Medium. Level 1 has no name here.
    /// </summary>
    [Theory]
    [InlineData("Low", 0)]
    [InlineData("Medium", 2)]
    [InlineData("", 2)]
    [InlineData("High", 3)]
    [InlineData("low", null)]
    [InlineData("Ultra", null)]
    public void Graphics_map_to_quality_levels_0_2_3_and_anything_else_changes_nothing(string stored, int? level) =>
        Assert.Equal(level, SettingValues.ReadQualityLevel(stored));

    /// <summary>
    /// None is the answer for unknown text, while a missing choice reads as Medium.
    /// </summary>
    [Theory]
    [InlineData("Low", TrafficDensity.Low)]
    [InlineData("", TrafficDensity.Medium)]
    [InlineData("High", TrafficDensity.High)]
    [InlineData("HIGH", TrafficDensity.None)]
    public void Traffic_outside_the_domain_activates_no_group(string stored, TrafficDensity expected) =>
        Assert.Equal(expected, SettingValues.ReadTraffic(stored));

    /// <summary>
    /// Indexes count from 0, so the seventh name gives 6; -1 marks a text that names no
    /// destination.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("satu", 0)]
    [InlineData("tujuh", 6)]
    [InlineData("Satu", -1)]
    [InlineData("delapan", -1)]
    public void Destinations_read_with_empty_as_the_first(string stored, int index) =>
        Assert.Equal(index, SettingValues.ReadKota(stored));

    [Theory]
    [InlineData(0, "Gambar0")]
    [InlineData(12, "Gambar12")]
    public void Picture_keys_are_per_bus_in_plain_decimal(int bus, string key) => Assert.Equal(key, SettingKeys.Gambar(bus));
}
