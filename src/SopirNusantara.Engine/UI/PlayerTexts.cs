using SopirNusantara.Engine.Input;
namespace SopirNusantara.Engine.UI;

/// <summary>
/// The texts that platform pieces show the player (the shortcut help, the house adverts' labels, the picture
/// chooser). The engine only holds plain defaults; the game's content puts in its own language through
/// <see cref="UiSystem.Texts"/>. Texts with {0} take a value.
/// </summary>
public sealed class PlayerTexts
{
    public string HelpTitle { get; init; } = "Shortcuts";
    public string HelpToggle { get; init; } = "Show or hide this help";
    public string SpaceKey { get; init; } = "Space";

    /// <summary>Keys whose name is a word, in the player's language (Comma, Period…); the others show as printed on the key.</summary>
    public IReadOnlyDictionary<Key, string> KeyWords { get; init; } = new Dictionary<Key, string>();

    public string AdBadge { get; init; } = "Ad";
    public string AdFooter { get; init; } = "An advert of the game's own";
    public string RewardAdFooter { get; init; } = "Watch to the end for a reward";

    public string PickerTitle { get; init; } = "Choose a picture for the bus";
    public string PickerFolder { get; init; } = "Folder: {0}";
    public string PickerPrevious { get; init; } = "‹ Previous";
    public string PickerNext { get; init; } = "Next ›";
    public string PickerCancel { get; init; } = "Cancel";
    public string PickerCancelHelp { get; init; } = "Close the picture chooser";
    public string PickerHint { get; init; } = "Click a picture, or drag a picture file onto this window.";
    public string PickerPage { get; init; } = "Page {0} of {1}";
    public string PickerNoPictures { get; init; } = "No PNG or JPEG pictures in this folder. Drag a picture onto this window.";
    public string PickerOnlyPngJpeg { get; init; } = "Only PNG or JPEG pictures can be used.";
    public string PickerUnreadable { get; init; } = "The picture cannot be read: {0}";
}
