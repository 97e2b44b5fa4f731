using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Cameras;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Gameplay;

/// <summary>
/// Lays the driving screen out for the device in hand: with the keyboard or a pad the touch controls (wheel,
/// pedals, handbrake, horns, look buttons, the D/R sign) fold away and the accessory buttons shrink to a row of
/// icons under the speed box at the top right; the first click or touch on the screen brings them back. The
/// "HudLayout" setting pins either layout. In the driver's view the speed box keeps off the dashboard. Refers to
/// the controls it moves and folds; owns nothing.
/// </summary>
public sealed class HudLayout : Component
{
    /// <summary>The canvas units of the compact places: under the route guide at the top right.</summary>
    public const float CompactRight = 190f, SpeedTop = 252f, SpeedWidth = 380f, SpeedHeight = 84f, IconsTop = 346f, IconSize = 44f;

    /// <summary>The controls only a pointer works; folded by their group alpha, so the keys still turn the wheel.</summary>
    public UiGroup? Touch;

    /// <summary>The speed box, moved between its touch place and its compact place.</summary>
    public UiRect? SpeedBox;

    /// <summary>The accessory column and its buttons in order, laid out as a column or as a row of icons.</summary>
    public UiRect? Accessories;
    public UiRect[] AccessoryButtons = [];

    /// <summary>The stop's, depot's and ferry's action buttons: in the compact layout they take the pedals' place.</summary>
    public UiRect[] Actions = [];

    /// <summary>How far the actions move down in the compact layout, canvas units.</summary>
    public float ActionsDrop = 500f;

    /// <summary>The speed box's place in the touch layout's driver's view: under the mirror, over the windscreen.</summary>
    public float CabSpeedTop = 272f;

    /// <summary>The column's own place and button size, as built.</summary>
    public float ColumnMargin = 16f, ColumnTop = 132f, ButtonSize = 72f, Gap = 4f;

    private Vector2 _speedMin, _speedMax, _speedAnchorMin, _speedAnchorMax, _speedPivot;
    private bool _laidOut, _compact, _pinnedTouch;
    private bool _cab, _wantCompact;
    private InputSource _lastSource;

    /// <summary>The steering axis: worked from the keys or a stick, it tells a keyboard or pad driver.</summary>
    public string SteerAxis = DrivingAxes.Steering;
    private PlayerSettings? _settings;

    /// <summary>Where the speed box and the icon row go when raised: the area under the banner, with the route guide.</summary>
    public SceneObject? RaisedArea;

    private SceneObject? _speedParent, _accessoryParent;

    /// <summary>The camera controller, whose driver's view raises the speed box off the dashboard.</summary>
    public CameraController? Cameras;

    /// <summary>The compact layout is showing.</summary>
    public bool Compact => _compact;

    /// <summary>Creation step: remembers the speed box's touch place.</summary>
    protected override void OnCreate()
    {
        _settings = new PlayerSettings(Engine.Settings);
        _accessoryParent = Accessories?.Owner.Parent;
        if (SpeedBox == null) return;
        _speedParent = SpeedBox.Owner.Parent;
        (_speedMin, _speedMax, _speedAnchorMin, _speedAnchorMax, _speedPivot) =
            (SpeedBox.OffsetMin, SpeedBox.OffsetMax, SpeedBox.AnchorMin, SpeedBox.AnchorMax, SpeedBox.Pivot);
    }

    /// <summary>
    /// Frame step: the wanted layout from the setting and the devices, applied when it changes. Steering from the
    /// keys or a pad folds the touch controls (the pedal keys alone do not: a player may hold the on-screen wheel
    /// with the mouse and drive on W and S); a click or touch brings them back.
    /// </summary>
    protected override void OnFrame()
    {
        int setting = _settings!.Get(PlayerSettings.HudLayout);
        InputSource last = Engine.Input.LastSource;
        // Every drive starts with the touch controls, whatever was used in the menu: a replay then lays the screen
        // out as the drive did, and its recorded clicks land on the same controls.
        if (!_laidOut) _lastSource = last;
        if (last == InputSource.Pointer && _lastSource != InputSource.Pointer)
        {
            _wantCompact = false;
            _pinnedTouch = false;
        }
        else if (Engine.Input.AxisWorkedByKeysOrStick(SteerAxis) || last == InputSource.Pad && _lastSource != InputSource.Pad)
        {
            _wantCompact = true;
        }
        _lastSource = last;
        bool compact = setting switch
        {
            1 => false,
            2 => true,
            _ => _wantCompact && !_pinnedTouch,
        };
        bool cab = Cameras is { mode: ModeEnum.Supir };
        if (_laidOut && compact == _compact && cab == _cab) return;
        bool wasCompact = _laidOut && _compact;
        _laidOut = true;
        _compact = compact;
        _cab = cab;
        if (Touch != null) Touch.Alpha = compact ? 0f : 1f;
        PlaceSpeedBox(compact, cab);
        PlaceAccessories(compact);
        if (compact != wasCompact)
        {
            foreach (UiRect a in Actions) a.AnchoredPosition += new Vector2(0f, compact ? -ActionsDrop : ActionsDrop);
        }
    }

    /// <summary>
    /// The hide switch in the compact layout: the touch controls come back and stay, whatever the keys do, until
    /// the next click or touch hands the choice back to the devices. Returns false in the touch layout, where the switch hides them as it always did.
    /// </summary>
    public bool ShowTouchControls()
    {
        if (!_compact) return false;
        _pinnedTouch = true;
        OnFrame();
        return true;
    }

    private void PlaceSpeedBox(bool compact, bool cab)
    {
        if (SpeedBox == null) return;
        bool raised = compact || cab;
        SceneObject? parent = raised ? RaisedArea ?? _speedParent : _speedParent;
        if (parent != null && SpeedBox.Owner.Parent != parent) SpeedBox.Owner.SetParent(parent, false);
        if (!raised)
        {
            SpeedBox.AnchorMin = _speedAnchorMin;
            SpeedBox.AnchorMax = _speedAnchorMax;
            SpeedBox.Pivot = _speedPivot;
            SpeedBox.OffsetMin = _speedMin;
            SpeedBox.OffsetMax = _speedMax;
            return;
        }
        if (compact) SpeedBox.Place(Vector2.One, Vector2.One, new Vector2(-CompactRight, -SpeedTop), new Vector2(SpeedWidth, SpeedHeight));
        else SpeedBox.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -CabSpeedTop), new Vector2(SpeedWidth, SpeedHeight));
    }

    private void PlaceAccessories(bool compact)
    {
        if (Accessories == null) return;
        int n = AccessoryButtons.Length;
        SceneObject? parent = compact ? RaisedArea ?? _accessoryParent : _accessoryParent;
        if (parent != null && Accessories.Owner.Parent != parent) Accessories.Owner.SetParent(parent, false);
        if (compact)
        {
            float gap = n > 1 ? (SpeedWidth - n * IconSize) / (n - 1) : 0f;
            Accessories.Place(Vector2.One, Vector2.One, new Vector2(-CompactRight, -IconsTop), new Vector2(SpeedWidth, IconSize));
            for (int i = 0; i < n; i++)
            {
                AccessoryButtons[i].Place(Vector2.One, Vector2.One, new Vector2(-(n - 1 - i) * (IconSize + gap), 0f), new Vector2(IconSize, IconSize));
            }
            return;
        }
        Accessories.Place(Vector2.One, Vector2.One, new Vector2(-ColumnMargin, -ColumnTop), new Vector2(ButtonSize, n * ButtonSize + (n - 1) * Gap));
        for (int i = 0; i < n; i++)
        {
            AccessoryButtons[i].Place(Vector2.One, Vector2.One, new Vector2(0f, -i * (ButtonSize + Gap)), new Vector2(ButtonSize, ButtonSize));
        }
    }
}
