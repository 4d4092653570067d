using BraskGame.Platform.Desktop;

namespace BraskGame.Platform.Tests;

[Collection(WindowCollection.Name)]
public sealed class SoundDeviceTests(WindowFixture window)
{
    [Fact]
    public void Overlapping_one_shots_play_together_and_are_freed_when_they_finish()
    {
        using var log = Log.Capture();
        var seen = window.Run(() =>
        {
            using var output = RaylibAudioOutput.Open();
            for (int i = 0; i < 3; i++)
            {
                var clip = AudioClip.Create("brask_tone", 2205, 1, 44100);
                var samples = new float[2205];
                for (int s = 0; s < samples.Length; s++) samples[s] = 0.5f * MathF.Sin(2f * MathF.PI * (400f + 100f * i) * s / 44100f);
                clip.SetData(samples, 0);
                output.PlayOneShot(clip, 0.05f);
            }
            int started = output.PlayingCount;
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (output.PlayingCount > 0 && waited.Elapsed < TimeSpan.FromSeconds(3))
            {
                Thread.Sleep(20);
                output.Update();
            }
            return (output.IsReady, started, output.PlayingCount);
        });
        Assert.Equal(seen.IsReady ? 3 : 0, seen.started);
        Assert.Equal(0, seen.PlayingCount);
        Assert.Empty(log.Entries);
    }
}
