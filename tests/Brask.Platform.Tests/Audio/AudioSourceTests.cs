namespace BraskGame.Platform.Tests;

public sealed class AudioSourceTests
{
    private static AudioClip Tone(int samples)
    {
        var clip = AudioClip.Create("brask_tone", samples, 1, 44100);
        var data = new float[samples];
        for (int i = 0; i < samples; i++) data[i] = (1f - (float)i / samples) * MathF.Sin(2f * MathF.PI * 720f * i / 44100f) * 0.5f;
        Assert.True(clip.SetData(data, 0));
        return clip;
    }

    [Fact]
    public void One_shots_reach_the_output_with_the_volume_scaled_and_overlap()
    {
        var scene = new Scene();
        var output = new RecordingAudioOutput();
        var previous = Audio.Output;
        Audio.Output = output;
        try
        {
            var source = scene.CreateObject("Audio").AddComponent<AudioSource>();
            source.Volume = 0.5f;
            var hit = Tone(1985);
            var boom = Tone(7056);
            source.PlayOneShot(hit, 0.07f);
            source.PlayOneShot(boom, 0.11f);
            source.PlayOneShot(hit, 0.07f);
            Assert.Equal([(hit, 0.035f), (boom, 0.055f), (hit, 0.035f)], output.Played.Select(p => (p.Clip, MathF.Round(p.Volume, 4))));
        }
        finally
        {
            Audio.Output = previous;
        }
    }

    [Fact]
    public void A_clip_destroyed_with_a_delay_lives_until_that_much_scene_time_has_passed()
    {
        var scene = new Scene();
        var clip = Tone(2646);
        clip.Destroy(scene.Clock, 0.06f + 0.5f);
        scene.Frame(0.5f);
        Assert.False(clip.IsDestroyed);
        Assert.Equal(2646, clip.Samples.Length);
        scene.Frame(0.1f);
        Assert.True(clip.IsDestroyed);
        Assert.True(clip.Samples.IsEmpty);
        Assert.False(clip.SetData(new float[1], 0));
    }

    [Fact]
    public void A_destroyed_clip_is_not_played()
    {
        var scene = new Scene();
        var output = new RecordingAudioOutput();
        var previous = Audio.Output;
        Audio.Output = output;
        try
        {
            var clip = Tone(10);
            clip.Destroy();
            scene.CreateObject("Audio").AddComponent<AudioSource>().PlayOneShot(clip, 1f);
            Assert.Empty(output.Played);
        }
        finally
        {
            Audio.Output = previous;
        }
    }

    [Theory]
    [InlineData(0, 10, true)]
    [InlineData(5, 5, true)]
    [InlineData(6, 5, false)]
    [InlineData(-1, 1, false)]
    public void Samples_are_written_only_inside_the_clip(int offset, int count, bool expected)
    {
        var clip = AudioClip.Create("c", 10, 1, 44100);
        Assert.Equal(expected, clip.SetData(new float[count], offset));
    }

    [Fact]
    public void Without_a_sound_device_playing_does_nothing_and_reports_nothing()
    {
        using var log = Log.Capture();
        var output = BraskGame.Platform.Desktop.RaylibAudioOutput.WithoutDevice();
        output.PlayOneShot(Tone(100), 1f);
        output.Update();
        Assert.False(output.IsReady);
        Assert.Equal(0, output.PlayingCount);
        Assert.Empty(log.Entries);
        new Scene().CreateObject("Audio").AddComponent<AudioSource>().PlayOneShot(Tone(100), 1f);
        Assert.Empty(log.Entries);
    }

    private sealed class RecordingAudioOutput : IAudioOutput
    {
        public List<(AudioClip Clip, float Volume)> Played { get; } = new();

        public void PlayOneShot(AudioClip clip, float volume) => Played.Add((clip, volume));
    }
}
