namespace BraskGame.Server;

/// <summary>
/// A seat's messages sent to a socket on whichever node holds it, numbered so that the socket sends them on in
/// order; a lost node simply drops them.
/// </summary>
internal sealed class ObserverSink(IPlayerSocket socket) : IMessageSink
{
    private readonly Guid stream = Guid.NewGuid();
    private long sent;

    public IPlayerSocket Socket { get; } = socket;

    public bool Send(byte[] message)
    {
        Socket.DeliverInOrder(stream, Interlocked.Increment(ref sent), message);
        return true;
    }
}
