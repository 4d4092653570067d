namespace BraskGame;

/// <summary>
/// Text forms of teams and kinds in object names and card names, cached so that naming a shot
/// costs nothing per frame.
/// </summary>
public static class BraskBattleNames
{
    private static readonly UnitKind[] kindValues = Enum.GetValues<UnitKind>();
    private static readonly string[,] projectileNames = BuildProjectileNames();

    /// <summary>A unit's object name: team name, "_" and kind name.</summary>
    public static string Of(TeamId team, UnitKind kind) => team + "_" + kind;

    public static string Projectile(TeamId team, UnitKind kind)
    {
        int t = (int)team;
        int k = (int)kind;
        if (t >= 0 && t < projectileNames.GetLength(0) && k >= 0 && k < projectileNames.GetLength(1))
            return projectileNames[t, k];
        return Of(team, kind) + "_Projectile";
    }

    /// <summary>
    /// Reads a card name as sent on the wire: exactly a member name, with its case. Numbers,
    /// padded or differently cased names and flag lists are refused.
    /// </summary>
    public static bool TryParseKind(string? text, out UnitKind kind) => BraskCards.TryParse(text, out kind);

    private static string[,] BuildProjectileNames()
    {
        var teams = Enum.GetValues<TeamId>();
        var names = new string[teams.Length, kindValues.Length];
        foreach (var team in teams)
            foreach (var kind in kindValues)
                names[(int)team, (int)kind] = Of(team, kind) + "_Projectile";
        return names;
    }
}
