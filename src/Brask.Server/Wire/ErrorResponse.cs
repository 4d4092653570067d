namespace BraskGame.Server;

internal sealed class ErrorResponse
{
    public string Error { get; set; } = "";
    public string? Reason { get; set; }
}
