using BraskGame.Platform;

namespace BraskGame.Tests.Battle.Lockstep;

/// <summary>
/// One screen's copy of a scripted online battle: its own frame times, and every message of the
/// server (the stamped plays, and the horizon every few ticks) arriving after its own delay, in the
/// order sent, as over one socket. The battle steps on its own clock, waits at the horizon, and
/// applies each play at its stamped tick.
/// </summary>
public sealed class BattleCopy
{
    public const int HorizonEveryTicks = 4;
    private const float GiveUpSeconds = 330f;

    private readonly PlayScript script;
    private readonly bool secondSeat;
    private readonly Func<float> nextFrameTime;
    private readonly Func<double> nextDelay;
    private readonly bool applyOnArrival;

    /// <param name="applyOnArrival">Deliver every play for the next step, as the game once did, ignoring its tick.</param>
    public BattleCopy(PlayScript script, bool secondSeat, Func<float> nextFrameTime, Func<double> nextDelay, bool applyOnArrival = false)
    {
        this.script = script;
        this.secondSeat = secondSeat;
        this.nextFrameTime = nextFrameTime;
        this.nextDelay = nextDelay;
        this.applyOnArrival = applyOnArrival;
    }

    public sealed record Result(MatchOutcome FirstSeatOutcome, ulong Hash, long EndTick, bool CommandCenterFell, bool Overtime);

    public Result Run(Func<BraskMatchController, bool, (BraskBuilding[] Local, BraskBuilding[] Remote)> buildBases)
    {
        var previous = Scene.Active;
        var scene = new Scene();
        try
        {
            var match = new SceneObject("Match").AddComponent<BraskMatchController>();
            match.MirroredField = secondSeat;
            match.Horizon = applyOnArrival ? long.MaxValue : 0;
            var (local, remote) = buildBases(match, secondSeat);
            var messages = Messages();
            int next = 0;
            double now = 0;
            while (match.FinalStateHash == null && now < GiveUpSeconds)
            {
                float frame = nextFrameTime();
                now += frame;
                for (; next < messages.Count && messages[next].ArrivesAt <= now; next++) Deliver(match, messages[next]);
                scene.Frame(frame);
            }
            Assert.True(match.FinalStateHash.HasValue, $"script {script.Seed}: the battle never ended");
            return new Result(BraskBattleHash.SeatOutcome(match.Outcome, secondSeat), match.FinalStateHash!.Value, match.EndTick,
                !local[0].IsAlive || !remote[0].IsAlive, match.IsOvertime);
        }
        finally
        {
            scene.Load(static _ => { });
            previous?.MakeActive();
        }
    }

    private sealed record Message(double ArrivesAt, ScriptedPlay? Play, long Horizon);

    /// <summary>The server's messages in the order sent, each arriving after its delay but never before an earlier one.</summary>
    private List<Message> Messages()
    {
        var sent = new List<(double At, ScriptedPlay? Play, long Horizon)>();
        foreach (var play in script.Plays)
            sent.Add(((play.Tick - PlayScript.InputDelayTicks) / (double)BraskBattleClock.TicksPerSecond, play, 0));
        for (long tick = 0; tick < GiveUpSeconds * BraskBattleClock.TicksPerSecond; tick += HorizonEveryTicks)
            sent.Add((tick / (double)BraskBattleClock.TicksPerSecond, null, tick + PlayScript.InputDelayTicks - 1));
        // A play stamped at a tick leaves with the server's clock at that tick less the delay, before that moment's horizon.
        var ordered = sent.OrderBy(m => m.At).ThenBy(m => m.Play == null ? 1 : 0).ToList();
        var messages = new List<Message>(ordered.Count);
        double last = 0;
        foreach (var (at, play, horizon) in ordered)
        {
            last = Math.Max(last, at + nextDelay());
            messages.Add(new Message(last, play, horizon));
        }
        return messages;
    }

    private void Deliver(BraskMatchController match, Message message)
    {
        if (message.Play is not { } play)
        {
            if (!applyOnArrival) match.Horizon = Math.Max(match.Horizon, message.Horizon);
            return;
        }
        float sign = secondSeat ? -1f : 1f;
        match.SchedulePlay(new BraskOnlinePlayEvent
        {
            isLocal = (play.Seat == 2) == secondSeat,
            card = play.Card.ToString(),
            position = new System.Numerics.Vector3(sign * play.X, 0f, sign * play.Z),
            serverSeq = play.Seq,
            tick = applyOnArrival ? 0 : play.Tick,
        });
    }
}
