namespace BraskGame.Platform;

public sealed class SystemUtcClock : IUtcClock
{
    public long NowMs => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
