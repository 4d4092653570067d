namespace BraskGame.Server;

/// <summary>A match grain's answer: whether the match is running, and a message for the asking socket, if any.</summary>
[GenerateSerializer, Immutable]
internal sealed record GrainReply([property: Id(0)] bool Running, [property: Id(1)] byte[]? Message)
{
    public static readonly GrainReply NotRunning = new(false, null);

    public static readonly GrainReply Done = new(true, null);

    public static GrainReply With(byte[] message) => new(true, message);
}
