namespace BraskGame;

/// <summary>One finished online match of the player; the only record whose keys are snake_case.</summary>
public sealed class BraskMatchHistoryItem
{
    public string? id;
    public string? status;
    public string? started_at;
    public string? ended_at;
    public string? winner_id;
    public string? player1_id;
    public string? player1_name;
    public string? player2_id;
    public string? player2_name;
}
