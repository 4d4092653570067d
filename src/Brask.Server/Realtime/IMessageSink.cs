namespace BraskGame.Server;

/// <summary>Where a seat's messages go: the player's socket on this node, or an observer of a socket on another.</summary>
internal interface IMessageSink
{
    /// <summary>Queues the message; false when it could not be queued and the socket was dropped.</summary>
    bool Send(byte[] message);
}
