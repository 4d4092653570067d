namespace BraskGame.Platform;

public interface IWebSocketFactory
{
    IWebSocket Create();
}
