using System.Globalization;
using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// Watching a finished online battle again: the kept plays are put on the field at their ticks with
/// the same rules, seen from the viewer's seat, at 1x, 2x or 4x; nobody taps, nothing is booked.
/// </summary>
internal sealed class BraskBattleReplay
{
    // The speed buttons' labels, the chosen one marked, made once rather than each frame.
    private static readonly string[] SpeedLabels =
        Array.ConvertAll(BraskPrototypeBootstrap.ReplaySpeeds, speed => speed.ToString(CultureInfo.InvariantCulture) + "x");
    private static readonly string[] ChosenSpeedLabels = Array.ConvertAll(SpeedLabels, label => "> " + label);

    private string title = "";

    /// <summary>The kept battle to watch; none for a battle played.</summary>
    public BraskMatchReplay? Kept { get; set; }

    /// <summary>The watching player's id: the battle is seen from that player's seat.</summary>
    public string ViewerId { get; set; } = "";

    public bool Watching => Kept != null;

    /// <summary>The viewer sat in the second seat: the field is shown turned half a turn.</summary>
    public bool FromSecondSeat => Kept != null && ViewerId.Length > 0 && Kept.player2Id == ViewerId;

    /// <summary>Sets the battle up to play the kept log: its clock, both seats' card levels and every play at its tick.</summary>
    public void Start(BraskMatchController battle, BraskMatchIdentity? identity)
    {
        var kept = Kept!;
        bool second = FromSecondSeat;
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
        string ownName = (second ? kept.player2Name : kept.player1Name) ?? "";
        string rivalName = (second ? kept.player1Name : kept.player2Name) ?? "";
        identity?.SetNames(ownName, rivalName);
        title = string.Format(CultureInfo.InvariantCulture, BraskPrototypeBootstrap.ReplayTitleFormat, ownName, rivalName);
    }

    /// <summary>The replay's title and speed buttons, over either battle HUD.</summary>
    public void DrawControls(BraskMatchController? battle, float width)
    {
        float shown = battle?.PlaybackSpeed ?? 1f;
        var speeds = BraskPrototypeBootstrap.ReplaySpeeds;
        Gui.Box(new Rect(width / 2f - 250f, 112f, 500f, 78f), title);
        for (int i = 0; i < speeds.Length; i++)
        {
            float speed = speeds[i];
            string label = shown == speed ? ChosenSpeedLabels[i] : SpeedLabels[i];
            if (Gui.Button(new Rect(width / 2f - 165f + 115f * i, 142f, 100f, 40f), label)) SetSpeed(battle, speed);
        }
    }

    public static void SetSpeed(BraskMatchController? battle, float speed)
    {
        if (battle != null && Array.IndexOf(BraskPrototypeBootstrap.ReplaySpeeds, speed) >= 0) battle.PlaybackSpeed = speed;
    }

    private static float LevelOf(BraskOnlineCardState[]? cards, UnitKind kind)
    {
        string name = kind.ToString();
        foreach (var card in cards ?? [])
            if (card != null && card.kind == name) return BraskCards.LevelFactor(card.level);
        return 1f;
    }
}
