using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Tests.Screens;

public sealed class HudTests : FrontEndScreen
{
    private const string Detecting = "Detecting player location...";

    private BraskMatchController match = null!;
    private BraskPrototypeBootstrap hud = null!;

    /// <summary>A started bootstrap that reads the given controller, as it does once its arena is built.</summary>
    private void StartBattle(bool withIdentity = false)
    {
        var main = Scene.CreateObject("Brask");
        match = main.AddComponent<BraskMatchController>();
        var identity = main.AddComponent<BraskMatchIdentity>();
        hud = main.AddComponent<BraskPrototypeBootstrap>();
        Frame();
        hud.match = match;
        hud.matchIdentity = withIdentity ? identity : null;
        hud.onlineMode = false;
        hud.online = null;
        hud.cardRewardMessage = "";
        match.RemainingTime = 180f;
        match.playerEnergy = 5f;
    }

    [Theory]
    [InlineData(180f, false, false, "03:00")]
    [InlineData(75.4f, false, false, "01:15")]
    [InlineData(60f, false, false, "01:00  DOUBLE ENERGY")]
    [InlineData(9.99f, false, false, "00:09  DOUBLE ENERGY")]
    [InlineData(42.5f, true, false, "00:42  OVERTIME • DOUBLE ENERGY")]
    [InlineData(12f, true, true, "00:12")]
    [InlineData(30f, false, true, "00:30")]
    public void The_clock_shows_minutes_seconds_and_the_energy_phase(float remaining, bool overtime, bool ended, string clock)
    {
        StartBattle();
        if (overtime) match.ResolveTimeExpired();
        Assert.Equal(overtime, match.IsOvertime);
        if (ended) match.FinishMatch(MatchOutcome.Draw);
        match.RemainingTime = remaining;
        Frame();

        var label = Single(GuiCommandKind.Label, Detecting + "     " + clock);
        Assert.Equal((new Rect(20f, 15f, 900f, 40f), 18), (label.Rect, label.FontSize));
    }

    [Theory]
    [InlineData(5f, "Energy: 5.0/10")]
    [InlineData(4.94f, "Energy: 4.9/10")]
    [InlineData(4.96f, "Energy: 5.0/10")]
    [InlineData(0f, "Energy: 0.0/10")]
    [InlineData(10f, "Energy: 10.0/10")]
    public void Energy_is_shown_to_one_decimal(float energy, string text)
    {
        StartBattle();
        match.playerEnergy = energy;
        Frame();
        Assert.Equal(new Rect(20f, 48f, 350f, 35f), Single(GuiCommandKind.Label, text).Rect);
    }

    [Fact]
    public void With_identities_the_banner_names_the_place_and_both_names_and_badges_are_shown()
    {
        StartBattle(withIdentity: true);
        hud.matchIdentity!.SetLocal(new PlayerGeoIdentity { countryName = "Germany", countryCode = "DE", regionName = "Bavaria", cityName = "Munich" });
        hud.matchIdentity.SetRemote(new PlayerGeoIdentity { countryName = "France", countryCode = "FR", regionName = "Brittany" });
        Frame();

        string versus = hud.matchIdentity.GetVersusLabel();
        Assert.False(string.IsNullOrWhiteSpace(versus));
        Single(GuiCommandKind.Label, versus + "     03:00");
        Assert.Equal(new Rect(20f, 78f, 700f, 30f), Single(GuiCommandKind.Label, "YOU: Commander • Germany • Bavaria").Rect);
        Assert.Equal(new Rect(660f, 20f, 400f, 30f), Single(GuiCommandKind.Label, "RIVAL: Computer • France • Brittany").Rect);
        Assert.Contains("Germany", hud.matchIdentity.GetLocalBadge());
    }

    [Fact]
    public void Without_an_identity_the_banner_waits_for_the_location_and_no_badges_are_drawn()
    {
        StartBattle();
        Frame();
        Assert.DoesNotContain(Drawn, c => c.Text.StartsWith("YOU: ") || c.Text.StartsWith("RIVAL: "));
        Assert.Equal(2, Drawn.Count(c => c.Kind == GuiCommandKind.Label));
    }

    [Theory]
    [InlineData(540f, 100f)]
    [InlineData(720f, 142.857f)]
    [InlineData(800f, 150f)]
    [InlineData(1080f, 150f)]
    public void Hand_cards_share_the_width_of_the_gui_up_to_a_cap(float guiWidth, float cardWidth)
    {
        for (int i = 0; i < 4; i++)
        {
            var rect = BraskPrototypeBootstrap.HandCardRect(i, guiWidth, 1920f);
            Assert.Equal(cardWidth, rect.Width, 3);
            Assert.Equal((cardWidth + 8f) * i + 15f, rect.X, 2);
            Assert.Equal((1812f, 80f), (rect.Y, rect.Height));
        }
    }

    [Theory]
    [InlineData(1080, 1920, 1080f, 1920f, 0f, 1f)]
    [InlineData(540, 960, 800f, 1422.2222f, 0f, 0.675f)]
    // A landscape window: the HUD sits in the battle's centred 405-pixel column.
    [InlineData(1280, 720, 800f, 1422.2222f, 437f, 0.50625f)]
    public void The_hand_and_the_next_card_sit_along_the_bottom_of_the_gui(int screenWidth, int screenHeight, float guiWidth, float guiHeight, float guiLeft, float scale)
    {
        Input.ScreenWidth = screenWidth;
        Input.ScreenHeight = screenHeight;
        StartBattle();
        Frame();

        for (int i = 0; i < 4; i++) Assert.Equal(16, At(GuiCommandKind.Button, BraskPrototypeBootstrap.HandCardRect(i, guiWidth, guiHeight)).FontSize);
        var next = Single(GuiCommandKind.Box, "NEXT\nArmoredVehicle\n4");
        Assert.Equal(new Rect(158f * 4f + 25f, guiHeight - 100f, 100f, 62f), next.Rect);
        Assert.Equal(scale, Gui.Current.Scale, 4);
        Assert.Equal(new System.Numerics.Vector2(guiLeft, 0f), Gui.Current.Origin);
    }

    [Fact]
    public void Hand_captions_mark_the_selected_card_its_level_and_cards_that_cost_too_much()
    {
        Store.SetString(BraskCardCollection.SaveKey, """{"cards":[{"kind":0,"level":3,"copies":1},{"kind":2,"level":2,"copies":0}]}""");
        StartBattle();
        match.playerEnergy = 2.5f;
        Frame();

        Assert.Equal(
            ["★ Infantry Lv.3\nEnergy 2", "Sniper\nEnergy 3 [LOW]", "Tank Lv.2\nEnergy 5 [LOW]", "Helicopter\nEnergy 5 [LOW]"],
            Drawn.Where(c => c.Kind == GuiCommandKind.Button && c.Text != "LEAVE").Select(c => c.Text));
    }

    [Fact]
    public void A_card_is_not_marked_low_within_the_energy_tolerance()
    {
        StartBattle();
        match.playerEnergy = 4.9995f;
        Frame();
        Single(GuiCommandKind.Button, "Tank Lv.1\nEnergy 5");
        match.playerEnergy = 4.99f;
        Frame();
        Single(GuiCommandKind.Button, "Tank Lv.1\nEnergy 5 [LOW]");
    }

    [Fact]
    public void Pressing_a_hand_card_or_its_number_key_selects_its_kind()
    {
        StartBattle();
        Frame();
        Assert.Equal(UnitKind.Infantry, match.SelectedUnit);

        Click(BraskPrototypeBootstrap.HandCardRect(2, 1080f, 1920f));
        Assert.Equal(UnitKind.Tank, match.SelectedUnit);
        Frame();
        Single(GuiCommandKind.Button, "★ Tank Lv.1\nEnergy 5");

        Input.QueueKey(InputKey.Digit4);
        Frame();
        Assert.Equal(UnitKind.Helicopter, match.SelectedUnit);
        Input.QueueKey(InputKey.Digit2);
        Frame();
        Assert.Equal(UnitKind.Sniper, match.SelectedUnit);
    }

    [Theory]
    [InlineData(MatchOutcome.LocalWin, "VICTORY", "You won the battle", "+100 Coins  +25 Trophies  +80 XP")]
    [InlineData(MatchOutcome.RemoteWin, "DEFEAT", "Rival won the battle", "+25 Coins  -10 Trophies  +25 XP")]
    [InlineData(MatchOutcome.Draw, "DRAW", "Battle ended in a draw", "+50 Coins  +40 XP")]
    public void The_result_panel_names_the_outcome_and_the_practice_rewards(MatchOutcome outcome, string title, string line, string reward)
    {
        StartBattle();
        Frame();
        Assert.DoesNotContain(Drawn, c => c.Text == "RETURN TO MENU");
        match.FinishMatch(outcome);
        hud.cardRewardMessage = "+3 Tank cards";
        Frame();

        Assert.Equal(new Rect(290f, 822.5f, 500f, 275f), Single(GuiCommandKind.Box, title).Rect);
        Assert.Equal(new Rect(375f, 877.5f, 350f, 35f), Single(GuiCommandKind.Label, line).Rect);
        Assert.Equal(Detecting, At(GuiCommandKind.Label, new Rect(375f, 917.5f, 350f, 35f)).Text);
        Assert.Equal(new Rect(360f, 957.5f, 390f, 35f), Single(GuiCommandKind.Label, reward).Rect);
        Assert.Equal(new Rect(405f, 992.5f, 300f, 30f), Single(GuiCommandKind.Label, "+3 Tank cards").Rect);
        Assert.Equal(new Rect(435f, 1037.5f, 210f, 42f), Single(GuiCommandKind.Button, "RETURN TO MENU").Rect);
    }

    [Theory]
    [InlineData("", "Result validation by server...")]
    [InlineData("+100 Gold  +25 Trophies", "+100 Gold  +25 Trophies")]
    public void An_online_result_shows_the_servers_reward_text_once_it_has_one(string summary, string shown)
    {
        StartBattle();
        hud.onlineMode = true;
        hud.online = new RewardOnlyClient(summary);
        match.FinishMatch(MatchOutcome.LocalWin);
        Frame();
        Single(GuiCommandKind.Label, shown);
        Assert.DoesNotContain(Drawn, c => c.Text == "+100 Coins  +25 Trophies  +80 XP");
    }

    [Fact]
    public void Return_to_menu_reloads_the_scene_to_a_fresh_main_menu()
    {
        Scene.Load(static scene =>
        {
            var main = scene.CreateObject("Brask");
            main.AddComponent<BraskMatchController>();
            main.AddComponent<BraskPrototypeBootstrap>().Enabled = false;
            LegacyUi.Start(main.AddComponent<BraskFrontEnd>);
        });
        var frontEnd = Scene.FindComponent<BraskFrontEnd>()!;
        frontEnd.StartBattle();
        Frame();
        var bootstrap = Scene.FindComponent<BraskPrototypeBootstrap>()!;
        bootstrap.match = Scene.FindComponent<BraskMatchController>();
        bootstrap.match!.FinishMatch(MatchOutcome.LocalWin);
        Frame();

        Click(BraskPrototypeBootstrap.ReturnButtonRect(1080f, 1920f));

        var rebuilt = Scene.FindComponent<BraskFrontEnd>()!;
        Assert.NotSame(frontEnd, rebuilt);
        Assert.True(frontEnd.IsRemoved);
        Assert.Equal(BraskFrontEnd.Page.MainMenu, rebuilt.CurrentPage);
        Assert.False(Scene.FindComponent<BraskPrototypeBootstrap>()!.Enabled);
        Frame();
        Single(GuiCommandKind.Button, "PRACTICE VS AI");
    }

    [Fact]
    public void Nothing_is_drawn_while_the_canvas_ui_is_active_not_even_the_result_panel()
    {
        StartBattle();
        hud.ModernUiActive = true;
        match.FinishMatch(MatchOutcome.LocalWin);
        Frame();
        Assert.Empty(Drawn);
    }

    [Fact]
    public void An_unchanged_hud_allocates_nothing_per_frame()
    {
        StartBattle(withIdentity: true);
        hud.matchIdentity!.SetLocal(new PlayerGeoIdentity { countryName = "Germany", countryCode = "DE" });
        match.FinishMatch(MatchOutcome.LocalWin);
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(0, SteadyAllocation.LeastOf(() =>
        {
            for (int i = 0; i < 100; i++) Frame();
        }));
        Single(GuiCommandKind.Button, "RETURN TO MENU");
    }

    [Fact]
    public void Nothing_is_drawn_without_a_match_controller()
    {
        StartBattle();
        hud.match = null;
        Frame();
        Assert.Empty(Drawn);
    }

    private sealed class RewardOnlyClient(string summary) : IBraskOnlineClient
    {
        public bool InOnlineMatch => true;
        public float ServerElixir => 5f;
        public long MatchStartAt => 0;
        public string LastRewardSummary => summary;
        public long GetServerNowMs() => 0;
        public bool SendPlay(UnitKind kind, Vector3 localPosition) => false;
        public float ApplyOnlineCardLevel(UnitStats stats, bool localOwner) => 1f;
        public event Action<BraskOnlinePlayEvent>? PlayReceived { add { } remove { } }
        public event Action? ServerMatchFinished { add { } remove { } }
        public void FlushPendingPlays() { }
        public void ReportResult(MatchOutcome outcome) { }
        public PlayerGeoIdentity? OpponentIdentity() => null;
    }
}
