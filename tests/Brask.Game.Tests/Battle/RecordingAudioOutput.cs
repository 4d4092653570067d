using BraskGame.Platform;

namespace BraskGame.Tests.Battle;

public sealed class RecordingAudioOutput : IAudioOutput
{
    public List<(AudioClip Clip, float Volume)> Played { get; } = new();

    public void PlayOneShot(AudioClip clip, float volume) => Played.Add((clip, volume));
}
