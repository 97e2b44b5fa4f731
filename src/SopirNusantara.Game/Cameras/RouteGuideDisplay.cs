using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Game.Cameras;

/// <summary>
/// The guide's words on the driving screen: the next turn's arrow with the metres to it, and the distance left to
/// the finish. Writes the texts only when the rounded figures change, so a steady drive allocates nothing. Refers to
/// the guide and the display's elements.
/// </summary>
public sealed class RouteGuideDisplay : Component
{
    public RouteGuide? Guide;
    public UiImage? Arrow;
    public UiText? TurnText;
    public UiText? LeftText;
    public Texture? LeftArrow, RightArrow, UTurnArrow, FerryIcon, FinishIcon;

    /// <summary>The whole display, hidden while there is no route.</summary>
    public SceneObject? Panel;

    private readonly char[] _buffer = new char[32];
    private int _shownTurn = -1, _shownLeft = -1;
    private TurnKind _shownKind = (TurnKind)(-1);

    /// <summary>Frame step.</summary>
    protected override void OnFrame()
    {
        if (Guide == null || Panel == null) return;
        bool any = Guide.NextTurn != TurnKind.None;
        if (Panel.ActiveSelf != any) Panel.SetActive(any);
        if (!any) return;
        if (Guide.NextTurn != _shownKind && Arrow != null)
        {
            _shownKind = Guide.NextTurn;
            Arrow.Sprite = _shownKind switch
            {
                TurnKind.Left => LeftArrow,
                TurnKind.Right => RightArrow,
                TurnKind.UTurn => UTurnArrow,
                TurnKind.Ferry => FerryIcon,
                _ => FinishIcon,
            };
        }
        // A turn round is told in words; anything else by its distance.
        int turn = Guide.NextTurn == TurnKind.UTurn ? -2 : Round(Guide.NextTurnMetres);
        if (turn != _shownTurn && TurnText != null)
        {
            _shownTurn = turn;
            TurnText.SetText(turn == -2 ? "Putar balik" : Metres(turn, _buffer));
        }
        int left = Round(Guide.RemainingMetres);
        if (left != _shownLeft && LeftText != null)
        {
            _shownLeft = left;
            ReadOnlySpan<char> head = "Sisa ";
            head.CopyTo(_buffer);
            int n = head.Length + Metres(left, _buffer.AsSpan(head.Length)).Length;
            LeftText.SetText(_buffer.AsSpan(0, n));
        }
    }

    // Tens of metres near, hundreds farther out, as a driver reads them.
    private static int Round(float m) => m < 1000f ? (int)(MathF.Round(m / 10f) * 10f) : (int)(MathF.Round(m / 100f) * 100f);

    /// <summary>"350 m" below a kilometre, "2,4 km" above (a decimal comma, as Indonesian writes it).</summary>
    public static ReadOnlySpan<char> Metres(int metres, Span<char> into)
    {
        int n;
        if (metres < 1000)
        {
            metres.TryFormat(into, out n);
            " m".CopyTo(into[n..]);
            return into[..(n + 2)];
        }
        int tenths = metres / 100;
        (tenths / 10).TryFormat(into, out n);
        into[n++] = ',';
        into[n++] = (char)('0' + tenths % 10);
        " km".CopyTo(into[n..]);
        return into[..(n + 3)];
    }
}
