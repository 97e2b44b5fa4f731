using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Gameplay;

namespace SopirNusantara.Content.Gameplay;

/// <summary>
/// The column of lamp, indicator, strobe, wiper and hatch buttons on the right edge of the driving screen, between
/// the top menu and the pedals, each with a drawn icon and a face that lights while its accessory is on. Builds
/// the buttons; <see cref="Bind"/> joins them to the gameplay controller as a scene's bindings do.
/// </summary>
public sealed class AccessoryButtons
{
    public const float ButtonSize = 72f, Gap = 4f, Top = 132f, Margin = 16f;

    public required SceneObject Column { get; init; }
    public required UiButton MainLights { get; init; }
    public required UiButton HighBeam { get; init; }
    public required UiButton Left { get; init; }
    public required UiButton Right { get; init; }
    public required UiButton Hazard { get; init; }
    public required UiButton Strobe { get; init; }
    public required UiButton Wiper { get; init; }
    public required UiButton Hatch { get; init; }
    public required AccessoryPanel Panel { get; init; }

    /// <summary>The buttons' rects in column order, for the layout that lays them out as a row of icons.</summary>
    public UiRect[] Rects => Array.ConvertAll(Panel.Faces, b => b.GetComponent<UiRect>()!);

    public static AccessoryButtons Build(SceneObject parent)
    {
        var topRight = Vector2.One;
        // Room for eight buttons and the seven gaps between them: 8 × 72 + 7 × 4 = 604 units.
        // Another button needs both counts raised.
        UiRect column = UiBuilder.Element(parent, "TombolAksesori", topRight, topRight, new Vector2(-Margin, -Top),
            new Vector2(ButtonSize, 8 * ButtonSize + 7 * Gap));
        int slot = 0;
        UiButton Make(string name, Texture icon, Key key, string help)
        {
            // The counter advances on each call, so the order of the Make calls is the order down
            // the column: offsets 0, -76, -152 and so on to -532.
            UiRect r = UiBuilder.Element(column.Owner, name, topRight, topRight, new Vector2(0f, -slot++ * (ButtonSize + Gap)), new Vector2(ButtonSize, ButtonSize));
            UiBuilder.Image(r, AccessoryPanel.FaceOff);
            UiButton b = r.Owner.AddComponent<UiButton>();
            b.Shortcut = key;
            b.HelpText = help;
            // The icon sits on a child object, because AccessoryPanel recolours the UiImage it
            // finds on the button's own object.
            UiRect iconRect = UiBuilder.Fill(r.Owner, "Ikon", 8f);
            UiBuilder.Image(iconRect, Vector4.One, icon).TakesPointers = false;
            return b;
        }
        UiButton lights = Make("TombolLampuUtama", AccessoryIcons.MainLights(), Key.L, "Lampu utama");
        UiButton high = Make("TombolLampuJauh", AccessoryIcons.HighBeam(), Key.K, "Lampu jauh (tahan)");
        UiButton left = Make("TombolLampuKiri", AccessoryIcons.Left(), Key.Q, "Lampu sein kiri");
        UiButton right = Make("TombolLampuKanan", AccessoryIcons.Right(), Key.E, "Lampu sein kanan");
        UiButton hazard = Make("TombolLampuHazard", AccessoryIcons.Hazard(), Key.X, "Lampu hazard");
        UiButton strobe = Make("TombolLampuStrobo", AccessoryIcons.Strobe(), Key.O, "Lampu strobo");
        UiButton wiper = Make("TombolWiper", AccessoryIcons.Wiper(), Key.V, "Wiper");
        UiButton hatch = Make("TombolBagasi", AccessoryIcons.Hatch(), Key.B, "Buka / tutup bagasi");
        AccessoryPanel panel = column.Owner.AddComponent<AccessoryPanel>();
        // AccessoryPanel addresses these by position, so the order must match its Show calls, 0 to
        // 7. Its array of shown states has eight entries; a ninth face would overrun it in
        // OnStart.
        panel.Faces = [.. (ReadOnlySpan<UiButton>)[lights, high, left, right, hazard, strobe, wiper, hatch]];
        return new AccessoryButtons
        {
            Column = column.Owner, MainLights = lights, HighBeam = high, Left = left, Right = right, Hazard = hazard,
            Strobe = strobe, Wiper = wiper, Hatch = hatch, Panel = panel,
        };
    }

    /// <summary>Binds the buttons to the controller's operations: toggles on click, the high beam while held.</summary>
    public void Bind(GameManager game)
    {
        SceneObject g = game.Owner;
        MainLights.OnClickCall(g, nameof(GameManager.TombolLampuUtama));
        // The high beam needs both the press and the release, so it subscribes to events. Running
        // Bind again would add these handlers a second time.
        HighBeam.Pressed += game.TombolLampuJauh;
        HighBeam.Released += game.TombolLampuJauhMati;
        Left.OnClickCall(g, nameof(GameManager.TombolLampuKiri));
        Right.OnClickCall(g, nameof(GameManager.TombolLampuKanan));
        Hazard.OnClickCall(g, nameof(GameManager.TombolLampuHazard));
        Strobe.OnClickCall(g, nameof(GameManager.TombolLampuStrobo));
        Wiper.OnClickCall(g, nameof(GameManager.TombolWiper));
        // The target is the column, not the controller, since the AccessoryPanel that has this
        // method sits there.
        Hatch.OnClickCall(Column, nameof(AccessoryPanel.TombolBagasi));
        Panel.Game = game;
    }
}
