namespace BraskGame.Server;

/// <summary>
/// Puts numbered messages back in order before they reach the socket. A message that never comes (its sender's
/// node died) holds the ones after it only briefly: they go on in order once the wait is over.
/// </summary>
internal sealed class OrderedDelivery(IMessageSink socket, TimeProvider clock) : IDisposable
{
    public static readonly TimeSpan GapWait = TimeSpan.FromMilliseconds(500);

    private readonly object gate = new();
    private readonly SortedDictionary<long, byte[]> early = [];
    private Guid stream;
    private long next = 1;
    private ITimer? gapTimer;

    public void Deliver(Guid from, long number, byte[] message)
    {
        lock (gate)
        {
            if (from != stream)
            {
                FlushEarly();
                stream = from;
                next = 1;
            }
            if (number < next) return;
            early[number] = message;
            while (early.Remove(next, out var due))
            {
                socket.Send(due);
                next++;
            }
            if (early.Count > 0) gapTimer ??= clock.CreateTimer(_ => CloseGap(), null, GapWait, Timeout.InfiniteTimeSpan);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            gapTimer?.Dispose();
            gapTimer = null;
        }
    }

    private void CloseGap()
    {
        lock (gate)
        {
            gapTimer?.Dispose();
            gapTimer = null;
            FlushEarly();
        }
    }

    private void FlushEarly()
    {
        foreach (var (number, message) in early)
        {
            socket.Send(message);
            next = number + 1;
        }
        early.Clear();
    }
}
