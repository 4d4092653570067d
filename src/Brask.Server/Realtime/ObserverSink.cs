namespace BraskGame.Server;

/// <summary>A seat's messages sent to a socket on whichever node holds it; a lost node simply drops them.</summary>
internal sealed class ObserverSink(IPlayerSocket socket) : IMessageSink
{
    public IPlayerSocket Socket { get; } = socket;

    public bool Send(byte[] message)
    {
        Socket.Deliver(message);
        return true;
    }
}
