using System.Globalization;

namespace BraskGame;

/// <summary>The rows of the ranking and the battle history, as both interfaces show them.</summary>
public static class BraskListRows
{
    public const string OwnMark = "  • YOU";
    public const string UnknownRival = "unknown rival";

    /// <summary>"1.  Ann  [NO]   LV 3   250 TROPHIES"; without a country code, no brackets; the player's own row marked.</summary>
    public static string Ranking(int index, BraskLeaderboardPlayer player, bool own)
    {
        string country = IsBlank(player.countryCode) ? "" : "  [" + player.countryCode!.Trim() + "]";
        return string.Create(CultureInfo.InvariantCulture,
            $"{index + 1}.  {player.displayName}{country}   LV {player.level}   {player.trophies} TROPHIES{(own ? OwnMark : "")}");
    }

    /// <summary>How the match ended for the player whose id is <paramref name="ownId"/>: a blank winner is a draw.</summary>
    public static MatchOutcome ResultOf(BraskMatchHistoryItem item, string ownId)
    {
        if (IsBlank(item.winner_id)) return MatchOutcome.Draw;
        return item.winner_id == ownId ? MatchOutcome.LocalWin : MatchOutcome.RemoteWin;
    }

    /// <summary>The rival's name: the other player's when the first player is this one, else the first player's.</summary>
    public static string RivalOf(BraskMatchHistoryItem item, string ownId)
    {
        string? name = item.player1_id == ownId ? item.player2_name : item.player1_name;
        return IsBlank(name) ? UnknownRival : name!;
    }

    /// <summary>"WIN   vs Bo" + separator + status + separator + the date (local time), when the server gave one.</summary>
    public static string History(BraskMatchHistoryItem item, string ownId, string separator)
    {
        string result = ResultOf(item, ownId) switch
        {
            MatchOutcome.Draw => "DRAW",
            MatchOutcome.LocalWin => "WIN",
            _ => "LOSS",
        };
        string date = DateOf(item);
        return result + "   vs " + RivalOf(item, ownId) + separator + item.status + (date.Length > 0 ? separator + date : "");
    }

    /// <summary>When the match ended (else began), as "2026-12-23 09:03" in local time; empty when neither reads.</summary>
    public static string DateOf(BraskMatchHistoryItem item)
    {
        string? stamp = IsBlank(item.ended_at) ? item.started_at : item.ended_at;
        if (!DateTimeOffset.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var when)) return "";
        return when.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
    }

    private static bool IsBlank(string? text) => string.IsNullOrWhiteSpace(text);
}
