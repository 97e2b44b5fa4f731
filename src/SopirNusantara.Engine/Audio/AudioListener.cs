using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Audio;

/// <summary>
/// Marks the object that hears positioned sound (the main camera's object). The first enabled listener is used
/// unless the audio system was given a listener object explicitly. Owns nothing.
/// </summary>
public sealed class AudioListener : Component
{
    protected override void OnEnabled() => Engine.GetSystem<AudioSystem>().AddListener(this);

    protected override void OnDisabled() => Owner.Engine?.FindSystem<AudioSystem>()?.RemoveListener(this);
}
