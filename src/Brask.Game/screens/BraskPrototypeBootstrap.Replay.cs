using System.Globalization;
using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// Watching a finished online battle again: the kept plays are put on the field at their ticks with
/// the same rules, seen from the viewer's seat, at 1x, 2x or 4x; nobody taps, nothing is booked.
/// </summary>
public sealed partial class BraskPrototypeBootstrap
{
    public const string ReplayTitleFormat = "REPLAY  {0}  vs  {1}";
    public const string ReplayEndedText = "End of the replay";
    public static readonly float[] ReplaySpeeds = [1f, 2f, 4f];
    // The speed buttons' labels, the chosen one marked, made once rather than each frame.
    private static readonly string[] SpeedLabels = Array.ConvertAll(ReplaySpeeds, speed => speed.ToString(CultureInfo.InvariantCulture) + "x");
    private static readonly string[] ChosenSpeedLabels = Array.ConvertAll(SpeedLabels, label => "> " + label);

    /// <summary>The kept battle to watch, set by the front end before it enables the battle; none for a battle played.</summary>
    public BraskMatchReplay? replay;

    /// <summary>The watching player's id: the battle is seen from that player's seat.</summary>
    public string replayViewerId = "";

    private string replayTitle = "";

    public bool Watching => replay != null;

    /// <summary>The speed the replay runs at, one of <see cref="ReplaySpeeds"/>.</summary>
    public float ReplaySpeed => match?.PlaybackSpeed ?? 1f;

    private bool ReplayFromSecondSeat => replay != null && replayViewerId.Length > 0 && replay.player2Id == replayViewerId;

    public void SetReplaySpeed(float speed)
    {
        if (match != null && Array.IndexOf(ReplaySpeeds, speed) >= 0) match.PlaybackSpeed = speed;
    }

    /// <summary>Sets the battle up to play the kept log: its clock, both seats' card levels and every play at its tick.</summary>
    private void StartReplay(BraskMatchController battle, BraskMatchReplay kept)
    {
        bool second = ReplayFromSecondSeat;
        battle.matchDuration = kept.matchSeconds > 0f ? kept.matchSeconds : BraskMatchRules.MatchSeconds;
        battle.overtimeDuration = kept.overtimeSeconds >= 0f ? kept.overtimeSeconds : BraskMatchRules.OvertimeSeconds;
        battle.RestartClock();
        battle.MirroredField = second;
        var own = second ? kept.player2Cards : kept.player1Cards;
        var rival = second ? kept.player1Cards : kept.player2Cards;
        battle.UseCardLevels((kind, isLocal) => LevelOf(isLocal ? own : rival, kind));
        string viewerSide = second ? BraskSides.Player2 : BraskSides.Player1;
        float sign = second ? -1f : 1f;
        foreach (var play in kept.plays ?? [])
        {
            if (play == null) continue;
            battle.SchedulePlay(new BraskOnlinePlayEvent
            {
                tick = play.tick,
                serverSeq = play.serverSeq,
                isLocal = play.side == viewerSide,
                card = play.card,
                position = new Vector3(sign * play.x, 0f, sign * play.z),
                // A replay has no energy of its own to show: the local energy is left as it grows.
                localElixir = float.NaN,
            });
        }
        string own1 = (second ? kept.player2Name : kept.player1Name) ?? "";
        string rival1 = (second ? kept.player1Name : kept.player2Name) ?? "";
        matchIdentity?.SetNames(own1, rival1);
        replayTitle = string.Format(CultureInfo.InvariantCulture, ReplayTitleFormat, own1, rival1);
    }

    private static float LevelOf(BraskOnlineCardState[]? cards, UnitKind kind)
    {
        string name = kind.ToString();
        foreach (var card in cards ?? [])
            if (card != null && card.kind == name) return BraskCards.LevelFactor(card.level);
        return 1f;
    }

    /// <summary>The replay's title and speed buttons, over either battle HUD.</summary>
    private void DrawReplayControls(float width)
    {
        Gui.Box(new Rect(width / 2f - 250f, 112f, 500f, 78f), replayTitle);
        for (int i = 0; i < ReplaySpeeds.Length; i++)
        {
            float speed = ReplaySpeeds[i];
            string label = ReplaySpeed == speed ? ChosenSpeedLabels[i] : SpeedLabels[i];
            if (Gui.Button(new Rect(width / 2f - 165f + 115f * i, 142f, 100f, 40f), label)) SetReplaySpeed(speed);
        }
    }
}
