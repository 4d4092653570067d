using System.Numerics;
using BraskGame.Platform;
using BraskGame.Tests.Battle;

namespace BraskGame.Tests.Presentation;

public sealed class AudioAndEffectsTests : BattleFixture
{
    private readonly RecordingAudioOutput output = new();

    public AudioAndEffectsTests() => Audio.Output = output;

    [Theory]
    [InlineData(0.045f, 1985)]
    [InlineData(0.16f, 7056)]
    [InlineData(0.06f, 2646)]
    [InlineData(0.22f, 9702)]
    [InlineData(0f, 1)]
    public void A_tone_has_one_sample_per_started_44100th_of_a_second(float duration, int samples)
    {
        var tone = BraskAudio.Synthesize(440f, duration);

        Assert.Equal(samples, tone.Length);
        Assert.Equal(0f, tone[0]);
        Assert.All(tone, sample => Assert.InRange(sample, -0.5f, 0.5f));
    }

    [Fact]
    public void A_second_audio_component_removes_its_own_object()
    {
        var first = new SceneObject("Audio").AddComponent<BraskAudio>();
        var second = new SceneObject("Audio2").AddComponent<BraskAudio>();

        Scene.Frame(FrameTime);

        Assert.Same(first, BraskAudio.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Effects_play_their_tones_and_are_silent_without_an_audio_instance()
    {
        BraskCombatFx.Hit(Vector3.Zero, UnitKind.Tank);
        Assert.Empty(output.Played);

        new SceneObject("Audio").AddComponent<BraskAudio>();
        BraskCombatFx.Hit(Vector3.Zero, UnitKind.Tank);
        BraskCombatFx.Explosion(Vector3.Zero);
        BraskCombatFx.Deploy(Vector3.Zero);

        Assert.Equal([(1985, 0.07f), (7056, 0.11f), (2646, 0.06f)], output.Played.Select(p => (p.Clip.SampleCount, p.Volume)));
        Assert.All(output.Played, p => Assert.Equal(BraskAudio.ClipName, p.Clip.Name));
    }

    [Fact]
    public void A_tone_is_made_once_replayed_for_every_call_and_freed_with_the_audio_component()
    {
        var audio = new SceneObject("Audio").AddComponent<BraskAudio>();
        audio.PlayHit();
        audio.PlayHit();
        audio.PlayDeploy();
        RunSeconds(1f);
        audio.PlayHit();

        var clips = output.Played.Select(p => p.Clip).ToList();
        Assert.Equal(4, clips.Count);
        Assert.Same(clips[0], clips[1]);
        Assert.Same(clips[0], clips[3]);
        Assert.NotSame(clips[0], clips[2]);
        Assert.False(clips[0].IsDestroyed);

        audio.SceneObject.Destroy();
        Scene.Frame(FrameTime);

        Assert.All(clips, clip => Assert.True(clip.IsDestroyed));
        Assert.Null(BraskAudio.Instance);
    }

    [Fact]
    public void The_strike_missile_falls_onto_its_point_and_explodes_there()
    {
        new SceneObject("Audio").AddComponent<BraskAudio>();
        var point = new Vector3(2f, 0f, -3f);

        BraskCombatFx.MissileStrike(point);
        var missile = Scene.FindObject("FX_MissileStrike3D");
        Assert.NotNull(missile);
        Assert.Equal(point + new Vector3(0f, 8.5f, 0f), missile.Transform.Position);

        RunSeconds(0.3f);
        Assert.Empty(output.Played);
        Assert.True(missile.Transform.Position.Y > 0f);
        RunSeconds(0.1f);

        Assert.True(missile.IsDestroyed);
        Assert.Equal(7056, Assert.Single(output.Played).Clip.SampleCount);
    }

    [Theory]
    [InlineData(UnitKind.Tank)]
    [InlineData(UnitKind.Drone)]
    public void A_dying_unit_explodes_once(UnitKind kind)
    {
        new SceneObject("Audio").AddComponent<BraskAudio>();
        var match = CreateController();
        var unit = match.SpawnUnit(TeamId.Remote, UnitStats.Create(kind), new Vector3(0f, 0f, 3f));

        unit.TakeDamage(1000f);
        unit.TakeDamage(1000f);

        Assert.Equal(7056, Assert.Single(output.Played).Clip.SampleCount);
    }
}
