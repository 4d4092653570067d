namespace BraskGame;

/// <summary>The sides of a match as they travel, and the result that names neither.</summary>
public static class BraskSides
{
    public const string Player1 = "player1";
    public const string Player2 = "player2";
    public const string Draw = "draw";

    public static bool IsResult(string? value) => value is Player1 or Player2 or Draw;
}
