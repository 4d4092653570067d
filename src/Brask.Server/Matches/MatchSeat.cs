namespace BraskGame.Server;

/// <summary>One player's place in a running match. Guarded by the match's lock.</summary>
internal sealed class MatchSeat(string side, BraskOnlinePlayer profile, EnergyMeter energy)
{
    public string Side { get; } = side;
    public BraskOnlinePlayer Profile { get; } = profile;
    public string PlayerId => Profile.Id;
    public EnergyMeter Energy { get; } = energy;

    public PlayerConnection? Connection { get; set; }

    /// <summary>When the player's socket went away (or the match began without one); null while connected.</summary>
    public long? AwaySince { get; set; }
    public bool AwayAnnounced { get; set; }

    public string? Report { get; set; }
    public long ReportedAt { get; set; }
    public long LastPlayAt { get; set; }

    public void Send(byte[] message) => Connection?.Send(message);
}
