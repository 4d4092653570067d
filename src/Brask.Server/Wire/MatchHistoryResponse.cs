namespace BraskGame.Server;

internal sealed class MatchHistoryResponse
{
    public List<BraskMatchHistoryItem> Matches { get; set; } = [];
}
