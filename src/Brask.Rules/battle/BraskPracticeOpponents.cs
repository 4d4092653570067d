namespace BraskGame;

/// <summary>The practice opponents' names on screen and the components that play them.</summary>
public static class BraskPracticeOpponents
{
    public static readonly BraskPracticeOpponent[] All = [BraskPracticeOpponent.Standard, BraskPracticeOpponent.Tactical];

    private static readonly string[] ResultLines = All.Select(opponent => "Practice vs " + Label(opponent)).ToArray();

    public static string Label(BraskPracticeOpponent opponent) => opponent switch
    {
        BraskPracticeOpponent.Tactical => "TACTICAL AI",
        _ => "STANDARD AI",
    };

    /// <summary>The result panel's line for a practice battle: "Practice vs TACTICAL AI".</summary>
    public static string ResultLine(BraskPracticeOpponent opponent) => ResultLines[(int)OrStandard(opponent)];

    /// <summary>A stored value that names no opponent reads as the standard one.</summary>
    public static BraskPracticeOpponent OrStandard(BraskPracticeOpponent opponent) =>
        Enum.IsDefined(opponent) ? opponent : BraskPracticeOpponent.Standard;
}
