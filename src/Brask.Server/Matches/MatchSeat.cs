namespace BraskGame.Server;

/// <summary>One player's place in a running match. Guarded by the match's lock.</summary>
internal sealed class MatchSeat(string side, BraskOnlinePlayer profile, EnergyMeter energy)
{
    public string Side { get; } = side;
    public BraskOnlinePlayer Profile { get; } = profile;

    /// <summary>The profile as the rival sees it: without the e-mail address.</summary>
    public BraskOnlinePlayer PublicProfile { get; } = WithoutEmail(profile);
    public string PlayerId => Profile.id ?? "";
    public EnergyMeter Energy { get; } = energy;
    public CardHand Hand { get; } = new();

    public IMessageSink? Connection { get; set; }

    /// <summary>On a cluster, the generation of the socket that holds the seat: an older socket never takes it back.</summary>
    public long ConnectionGeneration { get; set; }

    /// <summary>When the player's socket went away (or the match began without one); null while connected.</summary>
    public long? AwaySince { get; set; }
    public bool AwayAnnounced { get; set; }

    public string? Report { get; set; }

    /// <summary>The hash of the final battle state the player's client reported with its result, if any.</summary>
    public string? ReportedHash { get; set; }

    /// <summary>A reported hash as stored: 16 hexadecimal digits in lower case, else none.</summary>
    public static string? ValidHash(string? text) =>
        text is { Length: 16 } && text.All(Uri.IsHexDigit) ? text.ToLowerInvariant() : null;

    /// <summary>This player's accepted plays by their clientSeq, so that a play sent again is answered as before.</summary>
    public Dictionary<int, PlayRecord> AcceptedPlays { get; } = [];

    public void Send(byte[] message) => Connection?.Send(message);

    private static BraskOnlinePlayer WithoutEmail(BraskOnlinePlayer p) => new()
    {
        id = p.id, displayName = p.displayName, email = "", level = p.level, trophies = p.trophies, xp = p.xp,
        gold = p.gold, gems = p.gems, wins = p.wins, losses = p.losses, draws = p.draws,
        countryCode = p.countryCode, countryName = p.countryName, regionName = p.regionName, cityName = p.cityName,
        cardStates = p.cardStates,
    };
}
