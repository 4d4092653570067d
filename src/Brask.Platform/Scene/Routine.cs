using System.Collections;

namespace BraskGame.Platform;

/// <summary>
/// A body that resumes once per frame. It may yield null (next frame), <see cref="WaitSeconds"/>,
/// <see cref="WaitRealtime"/>, another <see cref="Routine"/> (resume when it ends), a nested
/// enumerator (run inline until it ends) or any <see cref="IWaitCondition"/> such as a request.
/// A routine ends when its body ends, throws (logged), is stopped, or its component goes away.
/// </summary>
public sealed class Routine : IWaitCondition
{
    private readonly Stack<IEnumerator> stack = new();
    private IWaitCondition? waitingOn;
    private float resumeAt = float.NegativeInfinity;
    private bool resumeOnRealTime;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsFinished { get; private set; }

    bool IWaitCondition.KeepWaiting => !IsFinished;

    internal long LastStepFrame { get; set; } = -1;

    public void Stop()
    {
        IsFinished = true;
        stack.Clear();
        waitingOn = null;
    }

    internal void Step(FrameClock clock)
    {
        if (IsFinished) return;
        if (!ReadyToResume(clock)) return;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
                Stop();
                return;
            }
            if (IsFinished) return;
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            if (Suspend(top.Current, clock)) return;
        }
        IsFinished = true;
    }

    private bool ReadyToResume(FrameClock clock)
    {
        if (waitingOn != null)
        {
            if (waitingOn.KeepWaiting) return false;
            waitingOn = null;
        }
        float now = resumeOnRealTime ? clock.RealTime : clock.Time;
        if (now < resumeAt) return false;
        resumeAt = float.NegativeInfinity;
        return true;
    }

    /// <summary>Interprets a yielded value; false means carry on in this same step.</summary>
    private bool Suspend(object? yielded, FrameClock clock)
    {
        switch (yielded)
        {
            case IEnumerator nested:
                stack.Push(nested);
                return false;
            case WaitSeconds wait:
                resumeOnRealTime = false;
                resumeAt = clock.Time + wait.Seconds;
                return true;
            case WaitRealtime wait:
                resumeOnRealTime = true;
                resumeAt = clock.RealTime + wait.Seconds;
                return true;
            case IWaitCondition condition:
                waitingOn = condition;
                return true;
            default:
                return true;
        }
    }
}
