using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Buses;

/// <summary>
/// The materials of one bus: body and glass are the ones a picked picture goes onto, shared by the garage's
/// display model and the drivable bus; the rest are parts that all buses share.
/// </summary>
public sealed class BusMaterials
{
    public required Material Body { get; init; }
    public required Material Glass { get; init; }
    public required Material Board { get; init; }

    // Parts shared by every bus.
    public static readonly Material Tyre = new("ban") { Color = new Vector4(0.08f, 0.08f, 0.09f, 1f) };
    public static readonly Material Rim = new("velg") { Color = new Vector4(0.75f, 0.76f, 0.78f, 1f) };
    public static readonly Material Trim = new("bemper") { Color = new Vector4(0.15f, 0.15f, 0.16f, 1f) };
    public static readonly Material Interior = new("kabin") { Color = new Vector4(0.62f, 0.6f, 0.56f, 1f) };
    public static readonly Material Dashboard = new("dasbor") { Color = new Vector4(0.17f, 0.165f, 0.16f, 1f) };
    public static readonly Material Seat = new("kursi") { Color = new Vector4(0.35f, 0.12f, 0.1f, 1f) };
    public static readonly Material Needle = new("jarum", Shader.Emissive) { Color = new Vector4(1f, 0.45f, 0.1f, 1f), Emission = new Vector3(1.4f, 0.6f, 0.1f) };
    public static readonly Material Hatch = new("bagasi") { Color = new Vector4(0.78f, 0.78f, 0.8f, 1f) };
    public static readonly Material Mirror = new("spion") { Color = new Vector4(0.55f, 0.7f, 0.8f, 1f) };

    /// <summary>The strobe bar's lamps as lit, and the bar itself.</summary>
    public static readonly Material StrobeRed = new("strobo-merah", Shader.Emissive) { Color = new Vector4(1f, 0.1f, 0.1f, 1f), Emission = new Vector3(2.2f, 0.15f, 0.1f) };
    public static readonly Material StrobeBlue = new("strobo-biru", Shader.Emissive) { Color = new Vector4(0.15f, 0.3f, 1f, 1f), Emission = new Vector3(0.2f, 0.5f, 2.4f) };
    public static readonly Material StrobeBase = new("strobo-dasar") { Color = new Vector4(0.2f, 0.2f, 0.22f, 1f) };

    /// <summary>Lamp lens materials: off, yellow, white, red (the lamp buttons swap these on the lenses).</summary>
    public static readonly Material LampMati = new("lampu-mati") { Color = new Vector4(0.55f, 0.55f, 0.5f, 1f) };
    public static readonly Material LampKuning = new("lampu-kuning", Shader.Emissive) { Color = new Vector4(1f, 0.7f, 0.1f, 1f), Emission = new Vector3(1.6f, 1.0f, 0.1f) };
    public static readonly Material LampPutih = new("lampu-putih", Shader.Emissive) { Color = new Vector4(1f, 1f, 0.95f, 1f), Emission = new Vector3(1.8f, 1.8f, 1.6f) };
    public static readonly Material LampMerah = new("lampu-merah", Shader.Emissive) { Color = new Vector4(0.9f, 0.05f, 0.05f, 1f), Emission = new Vector3(1.6f, 0.1f, 0.1f) };

    /// <summary>The same body and glass with a destination board that names the town the drive goes to.</summary>
    public BusMaterials ForDestination(string town) => new()
    {
        Body = Body, Glass = Glass,
        Board = new Material(Board.Name + "-" + town, Shader.Emissive)
        {
            MainTexture = Livery.PaintBoard(Board.Name + "-" + town, Livery.BoardText(town)), Emission = Board.Emission,
        },
    };

    public static BusMaterials For(BusDesign bus) => new()
    {
        Body = new Material(bus.Id + "-badan") { MainTexture = bus.ModModel?.BodyPicture ?? Livery.PaintBody(bus) },
        Glass = new Material(bus.Id + "-kaca") { MainTexture = bus.ModModel?.GlassPicture ?? Livery.PaintGlass(bus), Color = new Vector4(1f, 1f, 1f, 0.85f) },
        Board = new Material(bus.Id + "-papan", Shader.Emissive) { MainTexture = Livery.PaintBoard(bus), Emission = new Vector3(0.6f, 0.45f, 0.1f) },
    };
}
