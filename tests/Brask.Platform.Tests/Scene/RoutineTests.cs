/*
 * Checks how a component's routine is stepped by the scene. StartRoutine runs the body up to its
 * first yield, and later scene.Frame calls resume it. What the body yields decides when: null
 * waits for the next frame, while a timed wait, a nested enumerator, another routine or an HTTP
 * call holds it until that is over. The bodies append to the shared steps list, which shows both
 * progress and order; xUnit builds a new instance per test, so scene and steps start fresh.
 */
using System.Collections;

namespace BraskGame.Platform.Tests;

public sealed class RoutineTests
{
    private readonly Scene scene = new();
    private readonly List<string> steps = new();

    private sealed class Host : Component
    {
    }

    private Host NewHost() => scene.CreateObject("host").AddComponent<Host>();

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_then_resumes_once_per_frame()
    {
        IEnumerator Body()
        {
            steps.Add("a");
            yield return null;
            steps.Add("b");
            yield return null;
            steps.Add("c");
        }
        var routine = NewHost().StartRoutine(Body());
        Assert.Equal(new[] { "a" }, steps);
        scene.Frame(0.016f);
        Assert.Equal(new[] { "a", "b" }, steps);
        scene.Frame(0.016f);
        Assert.Equal(new[] { "a", "b", "c" }, steps);
        Assert.True(routine.IsFinished);
    }

    [Fact]
    public void Real_time_waits_follow_the_unscaled_clock()
    {
        IEnumerator Body()
        {
            yield return new WaitRealtime(1f);
            steps.Add("done");
        }
        // A scale of zero stops scaled time, so the wait can end only if it counts the unscaled
        // frame time.
        scene.Clock.TimeScale = 0f;
        NewHost().StartRoutine(Body());
        // Nine frames of 0.1 s make about 0.9 s, short of the 1 s wait.
        for (int i = 0; i < 9; i++) scene.Frame(0.1f);
        Assert.Empty(steps);
        // The tenth frame brings the sum to about 1 s, where float rounding may land on either
        // side; the eleventh puts it clearly past.
        scene.Frame(0.1f);
        scene.Frame(0.1f);
        Assert.Equal(new[] { "done" }, steps);
    }

    [Fact]
    public void A_routine_can_nest_another_and_wait_for_a_separate_one()
    {
        var host = NewHost();
        IEnumerator Inner()
        {
            steps.Add("inner");
            yield return null;
            steps.Add("inner done");
        }
        IEnumerator Other()
        {
            yield return new WaitRealtime(0.25f);
            steps.Add("other done");
        }
        IEnumerator Outer()
        {
            // Yielding the bare enumerator runs Inner as a part of Outer, whereas the later yield
            // hands over a routine that was started on its own and is waited for.
            yield return Inner();
            steps.Add("after inner");
            yield return host.StartRoutine(Other());
            steps.Add("after other");
        }
        host.StartRoutine(Outer());
        // Inner needs one frame and the 0.25 s wait about three, so ten frames leave slack and the
        // test depends on order, not on exact timing.
        for (int i = 0; i < 10; i++) scene.Frame(0.1f);
        Assert.Equal(new[] { "inner", "inner done", "after inner", "other done", "after other" }, steps);
    }

    [Fact]
    public void A_request_keeps_the_routine_waiting_until_it_completes()
    {
        var call = new HttpCall();
        IEnumerator Body()
        {
            yield return call;
            steps.Add($"status {call.Status}");
        }
        NewHost().StartRoutine(Body());
        scene.Frame(0.016f);
        scene.Frame(0.016f);
        Assert.Empty(steps);
        // Status is read after the yield, so "status 200" shows that the body resumed with the
        // result already stored.
        call.Complete(200, "{}");
        scene.Frame(0.016f);
        Assert.Equal(new[] { "status 200" }, steps);
    }

    [Fact]
    public void Stopping_ends_a_routine_and_so_does_destroying_its_component()
    {
        IEnumerator Forever(string tag)
        {
            while (true)
            {
                steps.Add(tag);
                yield return null;
            }
        }
        var stopped = NewHost();
        var destroyed = NewHost();
        var first = stopped.StartRoutine(Forever("s"));
        destroyed.StartRoutine(Forever("d"));
        scene.Frame(0.016f);

        stopped.StopRoutine(first);
        destroyed.SceneObject.Destroy();
        scene.Frame(0.016f);
        // The steps are cleared one frame after the stop and the destroy, so a last step in that
        // frame is tolerated; from then on nothing may be added.
        steps.Clear();
        scene.Frame(0.016f);
        scene.Frame(0.016f);

        Assert.Empty(steps);
        Assert.True(first.IsFinished);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ends()
    {
        using var log = Log.Capture();
        IEnumerator Body()
        {
            // This yield moves the throw out of StartRoutine and into scene.Frame, which has to
            // catch it for the test to reach its asserts.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var routine = NewHost().StartRoutine(Body());
        scene.Frame(0.016f);
        Assert.True(routine.IsFinished);
        Assert.Contains(log.Errors, e => e.Contains("routine broke"));
    }
}
