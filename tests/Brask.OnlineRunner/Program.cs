using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.OnlineRunner;

/// <summary>
/// One headless game for the end-to-end tests: the online client and the bootstrap on one object,
/// as in the game's scene, run at 60 frames a second against a real server. Commands come one a
/// line on standard input; what happens goes out one JSON object a line on standard output.
/// Game singletons are process-wide, so each game of a test is a process of its own.
/// </summary>
public static class Program
{
    private static readonly DroppableWebSocketFactory sockets = new();
    private static readonly List<(Func<bool> Ready, Action Report)> pending = new();
    private static volatile bool quit;

    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Brask.OnlineRunner SERVER_URL DATA_DIRECTORY");
            return 2;
        }
        Engine.Preferences = new FilePreferencesStore(Path.Combine(args[1], FilePreferencesStore.FileName));
        Engine.Credentials = new FileCredentialStore(Path.Combine(args[1], FileCredentialStore.FileName));
        Engine.Http = new LoopbackOnlyHttpClient();
        Engine.WebSockets = sockets;
        BraskServerAddress.Current = BraskServerAddress.Parse(args[0]) ?? throw new ArgumentException("not a server address: " + args[0]);

        // The game's own scene: the bootstrap, disabled until a battle starts, and the front end,
        // which adds the online client to the same object.
        var scene = new Scene();
        var game = scene.CreateObject("Brask");
        var bootstrap = game.AddComponent<BraskPrototypeBootstrap>();
        bootstrap.Enabled = false;
        var frontEnd = game.AddComponent<BraskFrontEnd>();
        var client = frontEnd.Online!;
        var reporter = game.AddComponent<BattleReporter>();
        reporter.bootstrap = bootstrap;
        reporter.client = client;
        Watch(scene, client, bootstrap);

        var commands = new Thread(() => ReadCommands(scene, frontEnd, bootstrap)) { IsBackground = true };
        commands.Start();
        RunFrames(scene);
        return 0;
    }

    private static void Watch(Scene scene, BraskOnlineClient client, BraskPrototypeBootstrap bootstrap)
    {
        client.StatusChanged += status => RunnerOutput.Emit("status", new { status });
        client.MatchReady += () =>
            RunnerOutput.Emit("match", new { id = client.MatchId, side = client.Side, opponent = client.Opponent?.displayName, battleEnabled = bootstrap.Enabled });
        client.ProfileChanged += () => RunnerOutput.Emit("profile", new
        {
            id = client.Profile?.id,
            name = client.Profile?.displayName,
            wins = client.Profile?.wins,
            losses = client.Profile?.losses,
            trophies = client.Profile?.trophies,
        });
        // Reported a frame later, once every handler (the bootstrap's result text among them) has run.
        client.ServerMatchFinished += () => scene.MainThread.Post(() =>
            RunnerOutput.Emit("finished", new { summary = client.LastRewardSummary, result = bootstrap.cardRewardMessage }));
    }

    private static void RunFrames(Scene scene)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!quit)
        {
            double now = clock.Elapsed.TotalSeconds;
            scene.Frame((float)(now - last));
            ReportAnswered();
            last = now;
            double spare = 1.0 / 60 - (clock.Elapsed.TotalSeconds - now);
            if (spare > 0) Thread.Sleep(TimeSpan.FromSeconds(spare));
        }
        scene.Load(static _ => { });
    }

    private static void ReportAnswered()
    {
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (!pending[i].Ready()) continue;
            var report = pending[i].Report;
            pending.RemoveAt(i);
            report();
        }
    }

    private static void ReadCommands(Scene scene, BraskFrontEnd frontEnd, BraskPrototypeBootstrap bootstrap)
    {
        string? line;
        while ((line = Console.In.ReadLine()) != null)
        {
            string command = line;
            scene.MainThread.Post(() => Execute(command.Split(' ', StringSplitOptions.RemoveEmptyEntries), frontEnd, bootstrap));
        }
        quit = true;
    }

    private static void Execute(string[] words, BraskFrontEnd frontEnd, BraskPrototypeBootstrap bootstrap)
    {
        var client = frontEnd.Online!;
        switch (words.FirstOrDefault())
        {
            case "find":
                // "ONLINE BATTLE" on the main menu.
                frontEnd.StartOnlineBattle();
                break;
            case "play":
                var match = bootstrap.match!;
                var kind = Enum.Parse<UnitKind>(words[1]);
                match.SelectUnit(kind);
                bool sent = match.SelectedUnit == kind && match.TryDeployPlayerUnit(new Vector3(Number(words[2]), 0f, Number(words[3])));
                RunnerOutput.Emit("deploy", new { card = words[1], sent, energy = match.playerEnergy, selected = match.SelectedUnit.ToString(), inMatch = client.InOnlineMatch });
                break;
            case "drop":
                sockets.DropLatest();
                RunnerOutput.Emit("dropped", new { });
                break;
            case "finish":
                bootstrap.match!.FinishMatch(Enum.Parse<MatchOutcome>(words[1]));
                break;
            case "history":
                frontEnd.OpenHistory();
                EmitWhen(() => !frontEnd.HistoryLoading, () => RunnerOutput.Emit("history",
                    frontEnd.History.Select(row => new { row.id, row.winner_id, row.status, row.player1_name, row.player2_name })));
                break;
            case "leaderboard":
                frontEnd.OpenLeaderboard();
                EmitWhen(() => !frontEnd.LeaderboardLoading, () => RunnerOutput.Emit("leaderboard",
                    frontEnd.Leaderboard.Select(row => new { row.id, row.trophies, row.wins, row.losses })));
                break;
            case "name":
                // A name typed on the profile page and entered.
                frontEnd.ChangeDisplayName(string.Join(' ', words.Skip(1)), () => RunnerOutput.Emit("name", new { message = frontEnd.NameMessage }));
                break;
            case "header":
                // The battle header's side lines as the battle HUD shows them: the canvas's, or the fallback's labels.
                string[] lines = frontEnd.GetComponent<BraskModernUI>()?.battleSub?.Text.Split('\n') ?? Gui.Current.Commands
                    .Where(c => c.Kind == GuiCommandKind.Label && (c.Text.StartsWith("YOU", StringComparison.Ordinal) || c.Text.StartsWith("RIVAL", StringComparison.Ordinal)))
                    .Select(c => c.Text).ToArray();
                RunnerOutput.Emit("header", lines.Where(line => line.Length > 0));
                break;
            case "quit":
                quit = true;
                break;
            default:
                RunnerOutput.Emit("unknown", new { command = string.Join(' ', words) });
                break;
        }
    }

    /// <summary>Runs the report on the first frame in which the page has its answer.</summary>
    private static void EmitWhen(Func<bool> ready, Action report) => pending.Add((ready, report));

    private static float Number(string text) => float.Parse(text, CultureInfo.InvariantCulture);
}
