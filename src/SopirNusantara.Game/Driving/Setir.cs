using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.Driving;

/// <summary>
/// The on-screen steering wheel: turns pointer presses and drags on its picture into a wheel angle, runs back to the
/// centre when let go, turns the picture to match and hands the angle out as a steering value −1..+1. It refers to
/// the picture, its rectangle, its group alpha and its pointer-listener list (all the scene's) and owns only the angle.
/// The picture must sit on a screen-space canvas, so that its pivot's screen position is its centre in pixels.
/// </summary>
public sealed class Setir : Component
{
    /// <summary>The wheel picture; its object also carries a <see cref="UiGroup"/> and a <see cref="UiPointerEvents"/>.</summary>
    public UiImage? setir;

    /// <summary>Largest wheel angle to either side, degrees.</summary>
    public float maxAngle = 500f;

    /// <summary>Return-to-centre step in degrees per frame (deliberately not scaled by the frame time).</summary>
    public float wheelFreeSpeed = 10f;

    /// <summary>Pointer movement within this many pixels of the centre does not turn the wheel.</summary>
    public float centerDeadZoneRadius = 5f;

    /// <summary>Group alpha while the wheel is not held.</summary>
    public float defaultAlpha = 0.5f;

    /// <summary>Group alpha while the wheel is held.</summary>
    public float activeAlpha = 1f;

    /// <summary>When false a held wheel is frozen: it neither turns nor runs back.</summary>
    public bool Interactable = true;

    private UiRect? wheelRect;
    private UiGroup? canvasGroup;
    private float wheelAngle;
    private float wheelTempAngle;
    private float wheelNewAngle;
    private bool isHold;
    private Vector2 wheelCenter;
    private Vector2 touchPos;
    private UiPointerEvents? eventTrigger;
    private bool heldByHand;
    private int screenWidth, screenHeight;

    /// <summary>Start step: takes the picture's rectangle, group alpha and centre, and listens to its pointers.</summary>
    protected override void OnStart()
    {
        wheelRect = setir!.Owner.GetComponent<UiRect>()!;
        canvasGroup = setir.Owner.GetComponent<UiGroup>()!;
        // Taken once, and again only when the screen changes size: moving the wheel later does not move its centre.
        TakeCentre();
        canvasGroup.Alpha = defaultAlpha;
        SetupListeners();
    }

    /// <summary>Appends the press, drag and release handlers to the picture's existing pointer-listener list.</summary>
    public void SetupListeners()
    {
        eventTrigger = setir!.Owner.GetComponent<UiPointerEvents>()!;
        eventTrigger.Add(PointerEventKind.PointerDown, OnPress);
        eventTrigger.Add(PointerEventKind.Drag, OnDragWheel);
        eventTrigger.Add(PointerEventKind.EndDrag, OnRelease);
    }

    /// <summary>Pointer down on the wheel: it is held from here.</summary>
    public void OnPress(UiPointerEvent e)
    {
        e.Use();
        KeepCentre();
        isHold = true;
        // A pointer takes the wheel out of the keys' hand.
        heldByHand = false;
        touchPos = e.Position;
        wheelTempAngle = PointerAngle(touchPos);
    }

    /// <summary>Drag on the wheel: the frame step turns it from the new position.</summary>
    public void OnDragWheel(UiPointerEvent e)
    {
        e.Use();
        touchPos = e.Position;
    }

    /// <summary>End of a drag: the wheel is free again. Lifting without a drag is not listened to.</summary>
    public void OnRelease(UiPointerEvent e) => isHold = false;

    /// <summary>Frame step: follows the pointer while held, runs back towards the centre while free, turns the picture.</summary>
    protected override void OnFrame()
    {
        KeepCentre();
        if (isHold && heldByHand)
        {
            // The keys or the stick turn it through TurnBy and TurnTo; there is no pointer to follow.
            if (Interactable) canvasGroup!.Alpha = activeAlpha;
        }
        else if (isHold)
        {
            if (Interactable)
            {
                canvasGroup!.Alpha = activeAlpha;
                wheelNewAngle = PointerAngle(touchPos);
                if (Vector2.Distance(touchPos, wheelCenter) > centerDeadZoneRadius)
                {
                    // On the right half a growing angle is clockwise, on the left half a shrinking one is.
                    float delta = wheelNewAngle - wheelTempAngle;
                    if (touchPos.X > wheelCenter.X) wheelAngle += delta;
                    else wheelAngle -= delta;
                }
                if (wheelAngle > maxAngle) wheelAngle = maxAngle;
                else if (wheelAngle < -maxAngle) wheelAngle = -maxAngle;
                // Also inside the dead zone, so leaving it does not make the wheel jump.
                wheelTempAngle = wheelNewAngle;
            }
        }
        else
        {
            canvasGroup!.Alpha = defaultAlpha;
            if (wheelAngle != 0f)
            {
                if (MathF.Abs(wheelFreeSpeed) > MathF.Abs(wheelAngle))
                {
                    // The picture catches up in the next frame.
                    wheelAngle = 0f;
                    return;
                }
                if (wheelAngle > 0f) wheelAngle -= wheelFreeSpeed;
                else wheelAngle += wheelFreeSpeed;
            }
        }
        setir!.Owner.EulerAngles = new Vector3(0f, 0f, -wheelAngle);
    }

    /// <summary>Steering value: wheel angle over the limit, to three decimals, halves to the even thousandth.</summary>
    public float GetInput() => MathF.Round(wheelAngle / maxAngle, 3, MidpointRounding.ToEven);

    /// <summary>The wheel angle rounded down to a whole degree.</summary>
    public int GetAngle() => (int)MathF.Floor(wheelAngle);

    public bool isPressed() => isHold;

    /// <summary>True while the wheel is held by the keys or the stick rather than a pointer.</summary>
    public bool IsHeldByHand => isHold && heldByHand;

    /// <summary>
    /// The keys or the game pad take hold of the wheel. They work without pointers, so a wheel hidden by its panel's
    /// alpha still steers. False when a pointer holds it already.
    /// </summary>
    public bool HoldByHand()
    {
        if (isHold && !heldByHand) return false;
        isHold = true;
        heldByHand = true;
        return true;
    }

    /// <summary>The keys or the stick let go: the wheel runs back to the centre.</summary>
    public void LetGoByHand()
    {
        if (!heldByHand) return;
        heldByHand = false;
        isHold = false;
    }

    /// <summary>Turns a wheel held by the keys by this many degrees (clockwise positive), within the limit.</summary>
    public void TurnBy(float degrees)
    {
        if (IsHeldByHand && Interactable) wheelAngle = Math.Clamp(wheelAngle + degrees, -maxAngle, maxAngle);
    }

    /// <summary>
    /// Turns a held wheel by degrees, outward no further than reach either side (within the limit); a wheel already
    /// past reach is only let come back.
    /// </summary>
    public void TurnBy(float degrees, float reach)
    {
        if (!IsHeldByHand || !Interactable) return;
        reach = Math.Clamp(reach, 0f, maxAngle);
        if (MathF.Abs(wheelAngle) <= reach) wheelAngle = Math.Clamp(wheelAngle + degrees, -reach, reach);
        else if (MathF.Sign(degrees) != MathF.Sign(wheelAngle)) wheelAngle = Math.Clamp(wheelAngle + degrees, -maxAngle, maxAngle);
    }

    /// <summary>Turns a wheel held by the stick to this angle, within the limit.</summary>
    public void TurnTo(float degrees)
    {
        if (IsHeldByHand && Interactable) wheelAngle = Math.Clamp(degrees, -maxAngle, maxAngle);
    }

    private void TakeCentre()
    {
        wheelCenter = wheelRect!.ScreenPosition;
        screenWidth = Engine.Screen.Width;
        screenHeight = Engine.Screen.Height;
    }

    /// <summary>A new window size moves and scales the canvas, so the centre in pixels must be taken again.</summary>
    private void KeepCentre()
    {
        if (wheelRect != null && (Engine.Screen.Width != screenWidth || Engine.Screen.Height != screenHeight)) TakeCentre();
    }

    /// <summary>Unsigned angle, 0..180 degrees, between straight up and the pointer as seen from the centre.</summary>
    private float PointerAngle(Vector2 p)
    {
        Vector2 d = p - wheelCenter;
        return MathF.Atan2(MathF.Abs(d.X), d.Y) * GameMath.Rad2Deg;
    }
}
