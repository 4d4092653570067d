namespace BraskGame;

internal sealed class MatchHistoryResponse
{
    public BraskMatchHistoryItem[]? matches;
}
