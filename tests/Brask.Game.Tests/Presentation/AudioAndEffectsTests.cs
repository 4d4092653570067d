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

    [Theory]
    [InlineData("hit", 720f, 0.045f, 0.07f)]
    [InlineData("explosion", 110f, 0.16f, 0.11f)]
    [InlineData("deploy", 420f, 0.06f, 0.06f)]
    [InlineData("victory", 880f, 0.22f, 0.08f)]
    [InlineData("defeat", 180f, 0.22f, 0.08f)]
    [InlineData("refusal", 240f, 0.09f, 0.045f)]
    public void Each_sound_is_its_tone_at_its_volume(string sound, float frequency, float duration, float volume)
    {
        var audio = new SceneObject("Audio").AddComponent<BraskAudio>();
        Action play = sound switch
        {
            "hit" => audio.PlayHit,
            "explosion" => audio.PlayExplosion,
            "deploy" => audio.PlayDeploy,
            "victory" => audio.PlayVictory,
            "refusal" => audio.PlayRefusal,
            _ => audio.PlayDefeat,
        };

        play();

        var (clip, played) = Assert.Single(output.Played);
        Assert.Equal(volume, played);
        Assert.Equal((1, BraskAudio.SampleRate), (clip.Channels, clip.Frequency));
        Assert.Equal(BraskAudio.Synthesize(frequency, duration), clip.Samples.ToArray());
    }

    [Fact]
    public void A_tone_is_a_half_amplitude_sine_under_a_falling_envelope()
    {
        var tone = BraskAudio.Synthesize(441f, 0.1f);

        // 441 Hz at 44100 samples a second: a quarter period is 25 samples.
        Assert.Equal(4410, tone.Length);
        Assert.Equal(0.5f * (1f - 25f / 4410f), tone[25], 4);
        Assert.Equal(-0.5f * (1f - 75f / 4410f), tone[75], 4);
        Assert.InRange(MathF.Abs(tone[^1]), 0f, 0.5f / 4410f + 1e-6f);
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
        // Laid along its downward path, the missile shows its glowing tip above the body.
        var tip = missile.Transform.Find("MissileTip")!.Position;
        Assert.Equal(missile.Transform.Position + new Vector3(0f, 0.7f, 0f), tip, new Vector3Comparer(1e-3f));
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

    private List<FxMotion> Playing(string? name = null)
    {
        var found = new List<FxMotion>();
        Scene.FindComponents(found);
        return found.Where(part => part.IsPlaying && (name == null || part.SceneObject.Name == name)).ToList();
    }

    private static Material MaterialOf(FxMotion part) => part.cachedRenderer!.SharedMaterial!;

    [Fact]
    public void An_explosion_is_made_of_its_parts_and_all_are_gone_within_the_longest_smoke_life()
    {
        BraskCombatFx.Explosion(new Vector3(1f, 0f, 2f));

        var counts = Playing().GroupBy(part => part.SceneObject.Name).ToDictionary(group => group.Key, group => group.Count());
        Assert.Equal(new Dictionary<string, int> { ["FX_Flash"] = 2, ["FX_Shockwave"] = 1, ["FX_Spark"] = 12, ["FX_Smoke"] = 7, ["FX_Dust"] = 5 }, counts);

        RunSeconds(0.7f);
        Assert.All(Playing(), part => Assert.Contains(part.SceneObject.Name, new[] { "FX_Smoke", "FX_Dust" }));
        Assert.Contains(Playing(), part => part.SceneObject.Name == "FX_Smoke");
        RunSeconds(0.55f);
        Run(2);
        Assert.Empty(Playing());
    }

    [Theory]
    [InlineData(3, 0.75f)]
    [InlineData(6, 0.5f)]
    [InlineData(9, 0.25f)]
    public void A_flash_swells_rises_and_fades_over_its_life(int frames, float alpha)
    {
        var start = new Vector3(0f, 1f, 0f);
        BraskCombatFx.SpawnFlash(start, 0.5f, 12 * FrameTime, new Color(1f, 0.28f, 0.03f, 0.4f));
        var flash = Assert.Single(Playing("FX_Flash"));

        Run(frames);

        float t = 1f - alpha;
        Assert.Equal(new Color(1f, 0.28f, 0.03f, alpha), MaterialOf(flash).Color with { A = MathF.Round(MaterialOf(flash).Color.A, 4) });
        Assert.Equal(0.5f * (1f + 1.4f * t), flash.Transform.LocalScale.X, 4);
        Assert.Equal(start.Y + 0.2f * frames * FrameTime, flash.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_fading_part_leaves_in_the_frame_its_alpha_reaches_zero()
    {
        BraskCombatFx.SpawnShockwave(Vector3.Zero, 1f, 0.1f);
        var ring = Assert.Single(Playing("FX_Shockwave"));

        Assert.True(RunUntil(() => !ring.IsPlaying, 8));

        Assert.Equal(0f, MaterialOf(ring).Color.A);
        Assert.Equal(3.1f, ring.Transform.LocalScale.X, 4);
        Assert.False(ring.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_motion_on_a_part_of_its_own_starts_from_the_part_as_it_is_and_destroys_it_at_the_end()
    {
        var part = BraskCombatFx.Primitive(PrimitiveShape.Cube, "Ember", Vector3.Zero, new Vector3(0.4f), new Color(1f, 0.5f, 0f, 0.3f), true);
        var motion = part.AddComponent<FxMotion>();
        motion.life = 0.1f;
        motion.fade = true;
        motion.drift = new Vector3(1f, 0f, 0f);

        Run(3);
        Assert.Equal(0.4f * (1f + 0.5f), part.Transform.LocalScale.X, 4);
        Assert.Equal(3 * FrameTime, part.Transform.Position.X, 4);
        Assert.Equal(0.5f, part.GetComponent<MeshRenderer>()!.SharedMaterial!.Color.A, 4);
        Assert.True(RunUntil(() => part.IsDestroyed, 6));
    }

    [Fact]
    public void Every_part_fades_its_own_material_and_the_template_stays()
    {
        var color = new Color(1f, 0.72f, 0.16f);
        BraskCombatFx.SpawnFlash(Vector3.Zero, 1f, 0.2f, color);
        BraskCombatFx.SpawnFlash(Vector3.One, 1f, 0.4f, color);
        var (quick, slow) = (Playing()[0], Playing()[1]);

        Run(6);

        Assert.NotSame(MaterialOf(quick), MaterialOf(slow));
        Assert.Equal((0.5f, 0.75f), (MathF.Round(MaterialOf(quick).Color.A, 4), MathF.Round(MaterialOf(slow).Color.A, 4)));
        var template = BraskCombatFx.MaterialFor(color, true);
        Assert.Equal(1f, template.Color.A);
        Assert.Equal(template.Name, MaterialOf(quick).Name);
        Assert.Equal(template.Emission, MaterialOf(quick).Emission);
    }

    [Fact]
    public void A_finished_part_is_reused_by_the_next_effect_with_a_fresh_look()
    {
        BraskCombatFx.SpawnFlash(Vector3.Zero, 1f, 0.1f, new Color(1f, 0.28f, 0.03f));
        var first = Assert.Single(Playing());
        Run(8);
        int objects = Scene.Objects.Count;

        BraskCombatFx.Deploy(new Vector3(2f, 0f, -3f));
        var flash = Assert.Single(Playing("FX_Flash"));

        Assert.Same(first, flash);
        Assert.Equal(new Color(0.08f, 0.58f, 1f), MaterialOf(flash).Color);
        Assert.Equal(new Vector3(0.35f), flash.Transform.LocalScale);
        Assert.Equal(new Vector3(2f, 0.2f, -3f), flash.Transform.Position);
        Assert.Equal(objects + 6, Scene.Objects.Count);
    }

    [Fact]
    public void Laying_out_a_battle_readies_the_effect_parts_and_a_burst_of_effects_makes_no_more()
    {
        var match = CreateController();
        CreateBases(match);
        Run(1);
        var ready = EffectParts();
        Assert.Equal(BraskCombatFx.WarmParts.Sum(), ready.Count);
        Assert.All(ready, part => Assert.False(part.IsPlaying));

        // More buildings of the same battle add no parts: the pool is full already.
        CreateBase(match, TeamId.Remote, 12f);
        Run(1);
        Assert.Equal(ready.Count, EffectParts().Count);
        int afterSecond = Scene.Objects.Count;
        for (int i = 0; i < 4; i++) BraskCombatFx.Explosion(new Vector3(i, 0f, 0f), BraskBattlePresentation.CommandCenterExplosion);
        for (int i = 0; i < 12; i++) BraskCombatFx.Hit(new Vector3(0f, 0f, i), UnitKind.Tank);

        Assert.Equal(afterSecond, Scene.Objects.Count);
        Assert.True(Playing().Count > 200);
    }

    private List<FxMotion> EffectParts() =>
        Scene.Objects.Select(o => o.GetComponent<FxMotion>()).OfType<FxMotion>().ToList();

    [Fact]
    public void Effects_that_play_allocate_nothing_per_frame_once_their_parts_are_reused()
    {
        BraskCombatFx.Explosion(Vector3.Zero);
        Run(80);
        BraskCombatFx.Explosion(Vector3.Zero);
        Scene.Frame(FrameTime);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(80);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(Playing());
    }

    [Fact]
    public void Sparks_alternate_red_and_yellow_fly_upwards_along_their_length_and_fall()
    {
        BraskCombatFx.SpawnSparks(Vector3.Zero, 1f, 7);
        var sparks = Playing("FX_Spark");

        Assert.Equal(
            [true, false, false, true, false, false, true],
            sparks.Select(spark => MaterialOf(spark).Color == new Color(1f, 0.12f, 0.02f)));
        Assert.All(sparks, spark =>
        {
            var along = Vector3.Normalize(spark.velocity);
            Assert.True(Vector3.Dot(along, spark.Transform.Forward) > 0.9999f);
            Assert.InRange(spark.velocity.Length(), 2.2f, 4.5f);
            Assert.True(spark.velocity.Y > 0f);
        });
        var spark = sparks[0];
        float risingSpeed = spark.velocity.Y;
        Run(6);
        Assert.Equal(risingSpeed - 5.5f * 6 * FrameTime, spark.velocity.Y, 3);
    }

    [Fact]
    public void Sparks_and_smoke_with_no_count_make_nothing()
    {
        BraskCombatFx.SpawnSparks(Vector3.Zero, 1f, 0);
        BraskCombatFx.SpawnSmoke(Vector3.Zero, 1f, -2);

        Assert.Empty(Playing());
    }

    [Theory]
    [InlineData(UnitKind.Tank, 0.496f, 0.1872f)]
    [InlineData(UnitKind.ArmoredVehicle, 0.496f, 0.1872f)]
    [InlineData(UnitKind.Sniper, 0.279f, 0.1053f)]
    [InlineData(UnitKind.Infantry, 0.279f, 0.1053f)]
    public void A_hit_is_larger_for_heavy_shells(UnitKind kind, float flashSize, float dustRing)
    {
        var point = new Vector3(1f, 0.5f, 1f);
        BraskCombatFx.Hit(point, kind);

        Assert.Equal(flashSize, Assert.Single(Playing("FX_Flash")).Transform.LocalScale.X, 4);
        Assert.Equal(7, Playing("FX_Spark").Count);
        Assert.All(Playing("FX_Dust"), dust =>
        {
            var offset = dust.Transform.Position - point;
            Assert.Equal(0.15f, offset.Y, 4);
            Assert.Equal(dustRing, new Vector2(offset.X, offset.Z).Length(), 4);
        });
    }

    [Fact]
    public void A_deploy_is_a_ring_a_blue_flash_and_dust_for_either_side()
    {
        BraskCombatFx.Deploy(new Vector3(0f, 0f, 4f));

        var ring = Assert.Single(Playing("FX_Shockwave"));
        Assert.Equal(new Vector3(0.62f, 0.025f, 0.62f), ring.Transform.LocalScale);
        Assert.Equal(0.24f, ring.life);
        Assert.Equal(new Color(1f, 0.48f, 0.08f), MaterialOf(ring).Color);
        Assert.Equal(new Color(0.08f, 0.58f, 1f), MaterialOf(Assert.Single(Playing("FX_Flash"))).Color);
        Assert.Equal(5, Playing("FX_Dust").Count);
    }

    [Fact]
    public void The_strike_missile_trails_fire_and_its_explosion_is_gone_within_the_smoke_life()
    {
        var point = new Vector3(-2f, 0f, 4f);
        BraskCombatFx.MissileStrike(point);
        var trail = Scene.FindObject("FX_MissileStrike3D")!.GetComponent<TrailRenderer>()!;
        Assert.Equal((0.32f, 0.22f, 0.03f), (trail.Time, trail.StartWidth, trail.EndWidth));
        Assert.Equal((new Color(1f, 0.64f, 0.08f, 0.95f), new Color(1f, 0.1f, 0.02f, 0f)), (trail.StartColor, trail.EndColor));

        Assert.True(RunUntil(() => Playing().Count > 0, 30));
        Assert.Equal(2.2f * 0.95f, Playing("FX_Shockwave").Single().Transform.LocalScale.X, 4);
        RunSeconds(1.25f);
        Run(2);

        Assert.Empty(Playing());
    }

    public static TheoryData<UnitKind, TeamId, PrimitiveShape, Vector3, Color> ShotLooks => new()
    {
        { UnitKind.Sniper, TeamId.Remote, PrimitiveShape.Cylinder, new Vector3(0.045f, 0.3f, 0.045f), new Color(1f, 0.84f, 0.18f) },
        { UnitKind.Tank, TeamId.Local, PrimitiveShape.Sphere, new Vector3(0.22f), new Color(1f, 0.44f, 0.04f) },
        { UnitKind.Drone, TeamId.Remote, PrimitiveShape.Capsule, new Vector3(0.065f, 0.27f, 0.065f), new Color(1f, 0.12f, 0.05f) },
        { UnitKind.Drone, TeamId.Local, PrimitiveShape.Capsule, new Vector3(0.065f, 0.27f, 0.065f), new Color(0.1f, 0.58f, 1f) },
        { UnitKind.Helicopter, TeamId.Local, PrimitiveShape.Capsule, new Vector3(0.065f, 0.27f, 0.065f), new Color(0.1f, 0.58f, 1f) },
        { UnitKind.AirDefense, TeamId.Remote, PrimitiveShape.Capsule, new Vector3(0.075f, 0.34f, 0.075f), new Color(1f, 0.68f, 0.08f) },
        { UnitKind.AirDefense, TeamId.Local, PrimitiveShape.Capsule, new Vector3(0.075f, 0.34f, 0.075f), new Color(1f, 0.68f, 0.08f) },
        { UnitKind.ArmoredVehicle, TeamId.Remote, PrimitiveShape.Capsule, new Vector3(0.08f, 0.28f, 0.08f), new Color(1f, 0.12f, 0.05f) },
    };

    [Theory]
    [MemberData(nameof(ShotLooks))]
    public void A_shot_looks_like_its_kind_and_glows_and_trails_in_its_colour(UnitKind kind, TeamId owner, PrimitiveShape body, Vector3 bodyScale, Color color)
    {
        var match = CreateController();
        var target = CreateDummy(match, owner == TeamId.Local ? TeamId.Remote : TeamId.Local, new Vector3(0f, 0f, 30f));

        var shot = BraskProjectile.Spawn(owner, target, 1f, kind, Vector3.Zero)!;

        var core = shot.core!.GetComponent<MeshRenderer>()!;
        Assert.Equal((body, bodyScale, "ProjectileBody"), (core.Shape, shot.core.Transform.LocalScale, shot.core.Name));
        Assert.Equal(new Color(0.1f, 0.12f, 0.14f), core.SharedMaterial!.Color);
        var glow = shot.Transform.Find("ProjectileGlow")!;
        Assert.Equal(new Vector3(kind == UnitKind.Tank ? 0.2f : 0.13f), glow.LocalScale);
        var glowMaterial = glow.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(color, glowMaterial.Color);
        Assert.Equal(color * 3.2f, glowMaterial.Emission);
        var trail = shot.trail!;
        Assert.Equal((color.WithAlpha(0.95f), color.WithAlpha(0f), color), (trail.StartColor, trail.EndColor, trail.SharedMaterial!.Color));
        Assert.Equal(kind == UnitKind.Tank ? (0.2f, 0.14f) : (0.12f, 0.08f), (trail.Time, trail.StartWidth));
    }

    [Fact]
    public void A_reused_shot_is_reshaped_and_recoloured_in_place_and_starts_a_new_trail()
    {
        var match = CreateController();
        var near = CreateDummy(match, TeamId.Remote, new Vector3(0f, 0f, 1f), health: 1000f);
        var far = CreateDummy(match, TeamId.Local, new Vector3(0f, 0f, 30f));
        var first = BraskProjectile.Spawn(TeamId.Local, near, 1f, UnitKind.Drone, Vector3.Zero)!;
        var glowMaterial = first.Transform.Find("ProjectileGlow")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial;
        var trailMaterial = first.trail!.SharedMaterial;
        Assert.True(RunUntil(() => !first.SceneObject.ActiveSelf, 30));

        var second = BraskProjectile.Spawn(TeamId.Remote, far, 1f, UnitKind.Tank, new Vector3(5f, 1f, 0f))!;

        Assert.Same(first, second);
        Assert.Equal(2, second.Transform.ChildCount);
        Assert.Equal(PrimitiveShape.Sphere, second.core!.GetComponent<MeshRenderer>()!.Shape);
        Assert.Same(glowMaterial, second.Transform.Find("ProjectileGlow")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(trailMaterial, second.trail!.SharedMaterial);
        Assert.Equal(new Color(1f, 0.44f, 0.04f), glowMaterial!.Color);
        Assert.Equal(0, second.trail.PointCount);
    }
}
