using SopirNusantara.Engine;

namespace SopirNusantara.Game.Driving;

/// <summary>Impact-sound settings of a bus: louder and higher for harder hits, with a little randomness.</summary>
[CopiedWithOwner]
public sealed class Impacts
{
    public AudioClip? hardImpactAudioClip;

    /// <summary>Played for impacts that do not count as hard; without it every impact plays the hard clip.</summary>
    public AudioClip? softImpactAudioClip;

    /// <summary>Impact speed (m/s) at or below which nothing plays.</summary>
    public float minSpeed = 0.1f;

    /// <summary>Impact speed (m/s) of the loudest, highest sound.</summary>
    public float maxSpeed = 10f;

    public float minPitch = 0.3f;
    public float maxPitch = 0.6f;

    /// <summary>Random pitch spread, plus or minus.</summary>
    public float randomPitch = 0.2f;

    public float minVolume = 0.7f;
    public float maxVolume = 1f;

    /// <summary>Random volume spread, plus or minus.</summary>
    public float randomVolume = 0.2f;
}
