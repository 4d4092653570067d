namespace BraskGame.Server;

internal static class Sides
{
    public const string Player1 = BraskSides.Player1;
    public const string Player2 = BraskSides.Player2;
    public const string Draw = BraskSides.Draw;

    public static bool IsResult(string? value) => BraskSides.IsResult(value);
}
