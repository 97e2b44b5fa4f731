namespace SopirNusantara.Engine.UI;

/// <summary>One listener of a <see cref="UiPointerEvents"/> list: the kind of event and what to call.</summary>
public sealed record PointerEventEntry(PointerEventKind Kind, Action<UiPointerEvent> Handler);
