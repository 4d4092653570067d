namespace BraskGame.Server;

internal static class Sides
{
    public const string Player1 = "player1";
    public const string Player2 = "player2";
    public const string Draw = "draw";

    public static bool IsResult(string? value) => value is Player1 or Player2 or Draw;
}
