namespace BraskGame.Platform;

public sealed class SystemWebSocketFactory : IWebSocketFactory
{
    public IWebSocket Create() => new SystemWebSocket();
}
