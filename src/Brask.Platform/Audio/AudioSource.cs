namespace BraskGame.Platform;

/// <summary>A source that plays clips; with a spatial blend of 0 it is heard without position or distance.</summary>
public sealed class AudioSource : Component
{
    public float Volume { get; set; } = 1f;

    /// <summary>0 is non-positional; the desktop backend plays every source that way.</summary>
    public float SpatialBlend { get; set; }

    public bool PlayOnCreate { get; set; }

    /// <summary>Plays the clip once at <see cref="Volume"/> times <paramref name="volumeScale"/>; overlaps what is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || clip.IsDestroyed || !IsActiveAndEnabled) return;
        Audio.Output.PlayOneShot(clip, Math.Clamp(Volume * volumeScale, 0f, 1f));
    }
}
