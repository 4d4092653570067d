using System.Text.Json.Serialization;

namespace BraskGame.Server;

/// <summary>One history row; the only record whose keys are snake_case.</summary>
internal sealed class BraskMatchHistoryItem
{
    [JsonPropertyName("id")] public string Id { get; set; } = "";
    [JsonPropertyName("status")] public string Status { get; set; } = "";
    [JsonPropertyName("started_at")] public string StartedAt { get; set; } = "";
    [JsonPropertyName("ended_at")] public string EndedAt { get; set; } = "";
    [JsonPropertyName("winner_id")] public string WinnerId { get; set; } = "";
    [JsonPropertyName("player1_id")] public string Player1Id { get; set; } = "";
    [JsonPropertyName("player1_name")] public string Player1Name { get; set; } = "";
    [JsonPropertyName("player2_id")] public string Player2Id { get; set; } = "";
    [JsonPropertyName("player2_name")] public string Player2Name { get; set; } = "";
}
