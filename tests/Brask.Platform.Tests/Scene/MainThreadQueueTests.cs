/*
 * Pins down the queue that carries actions from other threads to the thread that drains it:
 * nothing is lost or run twice, order holds per producer, a throwing action is contained, and work
 * posted during a drain is put off. Three tests call Post and Drain directly. The last goes
 * through a scene, whose Frame does the draining.
 */
namespace BraskGame.Platform.Tests;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void Actions_posted_by_many_threads_all_run_once_in_each_producers_order()
    {
        var queue = new MainThreadQueue();
        const int producers = 8;
        const int perProducer = 2_000;
        // A plain list without a lock is enough because the actions run inside Drain, on the test
        // thread; the producers just post.
        var seen = new List<(int Producer, int Index)>();
        using var start = new ManualResetEventSlim();
        var threads = Enumerable.Range(0, producers).Select(p => new Thread(() =>
        {
            start.Wait();
            for (int i = 0; i < perProducer; i++)
            {
                // The closures would share the loop variable i and could record a later value, so
                // each one gets its own copy.
                int index = i;
                queue.Post(() => seen.Add((p, index)));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        start.Set();
        while (threads.Any(t => t.IsAlive)) queue.Drain();
        // A producer can post after the loop's last Drain and end before the next IsAlive check,
        // so one more drain collects what is left.
        queue.Drain();

        Assert.Equal(producers * perProducer, seen.Count);
        foreach (var group in seen.GroupBy(s => s.Producer))
            Assert.Equal(Enumerable.Range(0, perProducer), group.Select(s => s.Index));
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_next_one_still_runs()
    {
        using var log = Log.Capture();
        var queue = new MainThreadQueue();
        bool ranAfter = false;
        queue.Post(() => throw new InvalidOperationException("bad action"));
        queue.Post(() => ranAfter = true);
        queue.Drain();
        Assert.True(ranAfter);
        Assert.Contains(log.Errors, e => e.Contains("bad action"));
    }

    [Fact]
    public void Actions_posted_while_draining_wait_for_the_next_drain()
    {
        var queue = new MainThreadQueue();
        int runs = 0;
        // Repost queues itself again, so a drain that ran until the queue was empty would never
        // return.
        void Repost()
        {
            runs++;
            queue.Post(Repost);
        }
        queue.Post(Repost);
        queue.Drain();
        Assert.Equal(1, runs);
        queue.Drain();
        Assert.Equal(2, runs);
    }

    [Fact]
    public async Task The_scene_drains_its_queue_each_frame()
    {
        var scene = new Scene();
        bool ran = false;
        await Task.Run(() => scene.MainThread.Post(() => ran = true));
        scene.Frame(0.016f);
        Assert.True(ran);
    }
}
