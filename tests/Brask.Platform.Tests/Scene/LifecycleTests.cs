/*
 * Pins down the order in which a Scene calls its components and when objects come into being, fall
 * silent and are destroyed. Add attaches a LifecycleRecorder that writes its calls to the shared
 * journal, scene.Frame advances the scene, and the tests then compare the journal with the
 * expected entries. Several tests clear the journal midway so that later checks see only new
 * calls. Others use OnUpdateAction to add, destroy or throw in the middle of a frame.
 */
namespace BraskGame.Platform.Tests;

public sealed class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the scene and the journal start
    /// empty every time.
    /// </summary>
    private readonly Scene scene = new();
    private readonly List<string> journal = new();

    private LifecycleRecorder Add(SceneObject target, string tag, bool enabled = true)
    {
        // The journal and tag must be in place before AddComponent, which may already run
        // OnCreate. Enabled can only be set afterwards, so even a component added as disabled gets
        // its create call.
        LifecycleRecorder.NextJournal = journal;
        LifecycleRecorder.NextTag = tag;
        var recorder = target.AddComponent<LifecycleRecorder>();
        recorder.Enabled = enabled;
        return recorder;
    }

    [Fact]
    public void Creation_comes_at_once_then_start_before_the_first_update_then_late_and_gui_after_every_update()
    {
        var first = scene.CreateObject("first");
        var second = scene.CreateObject("second");
        Add(first, "a");
        Add(second, "b");
        Assert.Equal(new[] { "a.create", "b.create" }, journal);

        // Each phase goes through both components before the next begins, so b.update comes ahead
        // of a.late. The second frame has no start entries.
        scene.Frame(0.016f);
        scene.Frame(0.016f);

        Assert.Equal(new[]
        {
            "a.create", "b.create",
            "a.start", "b.start", "a.update", "b.update", "a.late", "b.late", "a.gui", "b.gui",
            "a.update", "b.update", "a.late", "b.late", "a.gui", "b.gui",
        }, journal);
    }

    [Fact]
    public void A_component_added_during_an_update_starts_on_the_next_frame_before_its_first_update()
    {
        var holder = scene.CreateObject("holder");
        var spawner = Add(holder, "a");
        spawner.OnUpdateAction = self =>
        {
            // The spawner updates in every frame, so the frame count limits it to adding one
            // component, during the first.
            if (scene.Clock.FrameCount == 1) Add(scene.CreateObject("late"), "b");
        };
        scene.Frame(0.016f);
        Assert.DoesNotContain("b.start", journal);
        Assert.DoesNotContain("b.update", journal);
        journal.Clear();

        scene.Frame(0.016f);

        // The sort moves a's entry to the front and, being stable, keeps b's in order. The journal
        // itself runs b.start, a.update, b.update, and the two checks below confirm that b starts
        // before any update.
        Assert.Equal(new[] { "a.update", "b.start", "b.update" }, journal.Where(e => !e.EndsWith(".late") && !e.EndsWith(".gui")).OrderBy(e => e.StartsWith("a") ? 0 : 1));
        Assert.True(journal.IndexOf("b.start") < journal.IndexOf("b.update"));
        Assert.True(journal.IndexOf("b.start") < journal.IndexOf("a.update"));
    }

    [Fact]
    public void A_disabled_component_is_created_but_neither_started_nor_updated_until_enabled()
    {
        var recorder = Add(scene.CreateObject("x"), "a", enabled: false);
        scene.Frame(0.016f);
        Assert.Equal(new[] { "a.create" }, journal);

        recorder.Enabled = true;
        scene.Frame(0.016f);
        Assert.Equal(new[] { "a.create", "a.start", "a.update", "a.late", "a.gui" }, journal);
    }

    [Fact]
    public void An_inactive_parent_silences_its_children_and_delays_their_creation()
    {
        var parent = scene.CreateObject("parent");
        parent.SetActive(false);
        // The parent is already inactive when the component is added, which is what holds back its
        // create call.
        var child = scene.CreateObject("child", parent);
        Add(child, "a");
        scene.Frame(0.016f);
        Assert.Empty(journal);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // Creation catches up inside SetActive itself, before another frame runs.
        Assert.Equal(new[] { "a.create" }, journal);
        scene.Frame(0.016f);
        Assert.Contains("a.update", journal);

        journal.Clear();
        parent.SetActive(false);
        scene.Frame(0.016f);
        Assert.Empty(journal);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_takes_the_children_along()
    {
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent);
        Add(parent, "p");
        Add(child, "c");
        var killer = Add(scene.CreateObject("killer"), "k");
        // Destroy is called on the parent alone, in the middle of the update phase. The child must
        // go with it by the time Frame returns.
        killer.OnUpdateAction = _ => parent.Destroy();
        scene.Frame(0.016f);

        // Both still ran this frame: destruction is deferred to the end of the frame.
        Assert.Contains("p.late", journal);
        Assert.Contains("c.gui", journal);
        Assert.Contains("p.teardown", journal);
        Assert.Contains("c.teardown", journal);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(scene.FindObject("child"));

        journal.Clear();
        // A further frame shows that neither destroyed object receives any more calls.
        scene.Frame(0.016f);
        Assert.DoesNotContain(journal, e => e.StartsWith("p.") || e.StartsWith("c."));
    }

    [Fact]
    public void Removing_one_component_tears_it_down_and_leaves_the_rest_of_the_object()
    {
        var target = scene.CreateObject("x");
        var removed = Add(target, "a");
        Add(target, "b");
        scene.Frame(0.016f);
        journal.Clear();

        removed.Remove();
        // The object still has recorder b, so the lookup may well return something. The
        // conditional gives null unless the result is the removed one, which must be out of reach
        // even before the next frame.
        Assert.Null(target.GetComponent<LifecycleRecorder>() == removed ? removed : null);
        scene.Frame(0.016f);

        Assert.Contains("a.teardown", journal);
        Assert.DoesNotContain("a.update", journal);
        Assert.Contains("b.update", journal);
        Assert.Single(target.Components);
        Assert.False(target.IsDestroyed);
    }

    [Fact]
    public void A_timed_destroy_happens_once_its_game_time_has_passed()
    {
        var target = scene.CreateObject("x");
        target.Destroy(0.5f);
        // Four frames of 0.1 reach 0.4, short of 0.5. The fifth lands on the limit, and the extra
        // 0.01 carries the clock past it so that float rounding does not decide the result.
        for (int i = 0; i < 4; i++) scene.Frame(0.1f);
        Assert.False(target.IsDestroyed);
        scene.Frame(0.1f);
        scene.Frame(0.01f);
        Assert.True(target.IsDestroyed);
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_others_still_run()
    {
        using var log = Log.Capture();
        // The failing component is added first, so the good one has its turn after the exception.
        var failing = Add(scene.CreateObject("bad"), "bad");
        failing.OnUpdateAction = _ => throw new InvalidOperationException("boom");
        Add(scene.CreateObject("good"), "good");

        scene.Frame(0.016f);

        Assert.Contains("good.update", journal);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Reloading_rebuilds_the_scene_and_keeps_only_the_objects_marked_to_survive()
    {
        int builds = 0;
        SceneObject? keeper = null;
        scene.Load(s =>
        {
            builds++;
            s.CreateObject("fresh");
            // The build callback runs on both loads. The captured variable keeps the second run
            // from making another keeper beside the one that survived.
            if (keeper == null)
            {
                keeper = s.CreateObject("keeper");
                keeper.KeepAcrossReloads();
            }
        });
        var firstFresh = scene.FindObject("fresh");
        scene.RequestReload();
        // RequestReload only notes the wish: the build count stays at 1 until the next frame
        // carries it out.
        Assert.Equal(1, builds);
        scene.Frame(0.016f);

        Assert.Equal(2, builds);
        Assert.True(firstFresh!.IsDestroyed);
        Assert.NotSame(firstFresh, scene.FindObject("fresh"));
        Assert.Same(keeper, scene.FindObject("keeper"));
        Assert.False(keeper!.IsDestroyed);
    }

    [Fact]
    public void Components_are_found_on_the_object_its_children_and_the_scene()
    {
        var root = scene.CreateObject("root");
        var child = scene.CreateObject("child", root);
        var recorder = Add(child, "a");

        // GetComponent looks at the object alone, while the InChildren form also searches below
        // it.
        Assert.Null(root.GetComponent<LifecycleRecorder>());
        Assert.Same(recorder, root.GetComponentInChildren<LifecycleRecorder>());
        Assert.Same(recorder, scene.FindComponent<LifecycleRecorder>());
        Assert.Same(child, scene.FindObject("child"));
        Assert.Same(child.Transform, root.Transform.Find("child"));

        // An inactive child drops out of the searches by default, and includeInactive brings its
        // component back. FindObject skips it as well.
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<LifecycleRecorder>());
        Assert.Same(recorder, root.GetComponentInChildren<LifecycleRecorder>(includeInactive: true));
        Assert.Null(scene.FindObject("child"));
    }
}
