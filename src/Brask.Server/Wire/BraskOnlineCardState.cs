namespace BraskGame.Server;

internal sealed class BraskOnlineCardState
{
    public string Kind { get; set; } = "";
    public int Level { get; set; }
    public int Copies { get; set; }
}
