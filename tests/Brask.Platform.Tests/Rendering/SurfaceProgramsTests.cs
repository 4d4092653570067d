/*
 * Tests how SurfacePrograms chooses between its shared Live set and a set baked for one lighting,
 * and how BakedLighting decides that two lightings are equal. Each call to For counts as one
 * render with the given lighting, so the number and order of calls drive the results. Rig builds a
 * small lit scene, and its Capture turns the current state into a BakedLighting snapshot. The last
 * test changes one setting of the rig at a time and expects the new snapshot to differ.
 */
using System.Numerics;
using BraskGame.Platform.Desktop;

namespace BraskGame.Platform.Tests.Rendering;

/// <summary>Which programs a render gets: lighting written in once it settles, uniforms while it changes. No GL is needed until a program is drawn.</summary>
public sealed class SurfaceProgramsTests
{
    [Fact]
    public void A_lighting_is_written_in_only_after_it_stays_the_same_for_the_settling_renders()
    {
        // With 3 renders to settle, the first two calls return Live and the third returns a baked
        // set. The fourth must return that same set, not build another.
        using var programs = new SurfacePrograms { RendersToSettle = 3 };
        var lighting = Lighting(new Color(1f, 0f, 0f));

        Assert.Same(programs.Live, programs.For(lighting));
        Assert.Same(programs.Live, programs.For(lighting));
        var baked = programs.For(lighting);

        Assert.NotSame(programs.Live, baked);
        Assert.True(baked.Lighting!.SameAs(lighting));
        Assert.Same(baked, programs.For(lighting));
    }

    [Fact]
    public void Lightings_that_take_turns_both_settle_and_a_lighting_that_keeps_changing_stays_on_uniforms()
    {
        using var programs = new SurfacePrograms { RendersToSettle = 2 };
        var first = Lighting(new Color(1f, 0f, 0f));
        var second = Lighting(new Color(0f, 1f, 0f));
        // The lightings alternate, so neither is ever asked for twice in a row. Both still settle,
        // which means that a render with one must not reset the count of the other.
        for (int i = 0; i < 3; i++)
        {
            programs.For(first);
            programs.For(second);
        }
        var firstSet = programs.For(first);
        var secondSet = programs.For(second);
        Assert.NotSame(programs.Live, firstSet);
        Assert.NotSame(programs.Live, secondSet);
        Assert.NotSame(firstSet, secondSet);

        for (int i = 0; i < 10; i++)
        {
            // Each pass uses a new blue value, from 0 to 0.9, so no lighting here reaches its
            // second render. Ten such passing lightings must not push out the settled first set
            // either.
            Assert.Same(programs.Live, programs.For(Lighting(new Color(0f, 0f, i / 10f))));
            Assert.Same(firstSet, programs.For(first));
        }
    }

    [Fact]
    public void Beyond_the_kept_lightings_the_one_used_longest_ago_is_dropped()
    {
        // With 1 render to settle, each lighting gets its own set on its first call. One lighting
        // more than the limit forces exactly one out.
        using var programs = new SurfacePrograms { RendersToSettle = 1 };
        var lightings = Enumerable.Range(0, SurfacePrograms.KeptLightings + 1).Select(i => Lighting(new Color(i / 10f, 0f, 0f))).ToArray();
        // ToArray runs the calls here, once each and in order, which makes lightings[0] the one
        // used longest ago.
        var sets = lightings.Select(programs.For).ToArray();

        // The kept sets are checked before lightings[0] is asked for again, because building its
        // set anew needs a place and can drop another.
        Assert.Same(sets[^1], programs.For(lightings[^1]));
        Assert.Same(sets[1], programs.For(lightings[1]));
        var again = programs.For(lightings[0]);
        Assert.NotSame(sets[0], again);
        Assert.True(again.Lighting!.SameAs(lightings[0]));
    }

    /// <summary>
    /// Each name must match a case in Rig.Apply, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "key light colour", "key light intensity", "key light rotation", "key light shadow strength", "key light shadows off",
        "point light position", "point light colour", "point light range", "point light disabled",
        "ambient light", "fog colour", "fog start", "fog end",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_a_program_has_written_in_makes_the_lighting_differ(string change)
    {
        var rig = new Rig();
        var before = rig.Capture();
        rig.Apply(change);
        Assert.False(before.SameAs(rig.Capture()));
        // Two snapshots of an unchanged rig must be equal. Without this check, a SameAs that
        // always answered false would pass.
        Assert.True(rig.Capture().SameAs(rig.Capture()));
    }

    /// <summary>
    /// Uses a new rig for each call, so two results can only be equal by their values, not by
    /// sharing lights or a scene.
    /// </summary>
    private static BakedLighting Lighting(Color keyColor)
    {
        var rig = new Rig();
        rig.Key.Color = keyColor;
        return rig.Capture();
    }

    /// <summary>A camera, a shadowing key light, a point light and fog.</summary>
    private sealed class Rig
    {
        private readonly Scene scene = new();
        private readonly Camera camera;
        private readonly Light point;

        public Rig()
        {
            camera = scene.CreateObject("Camera").AddComponent<Camera>();
            Key = scene.CreateObject("Key").AddComponent<Light>();
            Key.Shadows = LightShadows.Soft;
            Key.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
            point = scene.CreateObject("Point").AddComponent<Light>();
            point.Type = LightType.Point;
            point.Range = 4f;
            Settings.Fog = true;
        }

        public Light Key { get; }

        private RenderSettings Settings => SceneRendering.Of(scene).Settings;

        /// <summary>
        /// Collect has to run first, because Capture reads the gathered lights and the shadow flag
        /// comes from whether a shadow light was found. New objects are made on each call, so an
        /// earlier snapshot is not overwritten by a later one.
        /// </summary>
        public BakedLighting Capture()
        {
            var lights = new FrameLights();
            lights.Collect(SceneRendering.Of(scene), camera, ShadowQuality.All);
            var lighting = new BakedLighting();
            lighting.Capture(lights, Settings, shadows: lights.ShadowLight != null);
            return lighting;
        }

        /// <summary>
        /// Changes one setting to a value that differs from the rig's starting state, such as the
        /// point light's range from 4 to 5. A new case needs a different value too, or the
        /// snapshots would rightly be equal.
        /// </summary>
        public void Apply(string change)
        {
            switch (change)
            {
                case "key light colour": Key.Color = new Color(1f, 0.5f, 0.5f); break;
                case "key light intensity": Key.Intensity = 1.5f; break;
                case "key light rotation": Key.Transform.LocalEulerAngles = new Vector3(40, -30, 0); break;
                case "key light shadow strength": Key.ShadowStrength = 0.5f; break;
                case "key light shadows off": Key.Shadows = LightShadows.None; break;
                case "point light position": point.Transform.Position = new Vector3(0, 1, 0); break;
                case "point light colour": point.Color = new Color(0f, 0f, 1f); break;
                case "point light range": point.Range = 5f; break;
                case "point light disabled": point.Enabled = false; break;
                case "ambient light": Settings.AmbientLight = new Color(0.3f, 0.2f, 0.2f); break;
                case "fog colour": Settings.FogColor = new Color(0.1f, 0.2f, 0.3f); break;
                case "fog start": Settings.FogStart = 3f; break;
                case "fog end": Settings.FogEnd = 40f; break;
                default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
            }
        }
    }
}
