using BraskGame.Platform;

namespace BraskGame.Tests.Screens;

public sealed class FrontEndPageTests : FrontEndScreen
{
    [Theory]
    [InlineData(1080, 540f, 1f)]
    [InlineData(1600, 800f, 1f)]
    [InlineData(540, 400f, 0.675f)]
    public void The_main_menu_is_laid_out_around_the_middle_of_the_screen_and_shrinks_on_narrow_ones(int screenWidth, float cx, float scale)
    {
        Input.ScreenWidth = screenWidth;
        var frontEnd = CreateFrontEnd();
        Frame();

        Assert.Equal(scale, Gui.Current.Scale, 4);

        Assert.Equal(new Rect(cx - 260f, 35f, 520f, 90f), Single(GuiCommandKind.Box, "BRASK").Rect);
        var title = Single(GuiCommandKind.Label, "Commander   Lv.1   Trophies 0");
        Assert.Equal((new Rect(cx - 220f, 85f, 440f, 35f), 20), (title.Rect, title.FontSize));
        Assert.Equal(new Rect(cx - 220f, 145f, 440f, 35f), Single(GuiCommandKind.Label, "Coins 500    Gems 50").Rect);
        (string Text, Rect Rect)[] buttons =
        [
            ("ONLINE BATTLE", new Rect(cx - 170f, 205f, 340f, 64f)),
            ("PRACTICE VS AI", new Rect(cx - 170f, 278f, 340f, 48f)),
            ("PROFILE", new Rect(cx - 170f, 338f, 160f, 52f)),
            ("DECK", new Rect(cx + 10f, 338f, 160f, 52f)),
            ("ACCOUNT", new Rect(cx - 210f, 402f, 130f, 48f)),
            ("RANKING", new Rect(cx - 65f, 402f, 130f, 48f)),
            ("HISTORY", new Rect(cx + 80f, 402f, 130f, 48f)),
        ];
        foreach (var (text, rect) in buttons)
        {
            var button = Single(GuiCommandKind.Button, text);
            Assert.Equal((rect, 18), (button.Rect, button.FontSize));
        }
        Assert.Equal(new Rect(cx - 220f, 462f, 440f, 35f), Single(GuiCommandKind.Label, "Online: " + frontEnd.Online!.StatusText).Rect);
    }

    [Fact]
    public void The_status_line_follows_the_online_client_and_reads_offline_without_one()
    {
        var frontEnd = CreateFrontEnd();
        Assert.Same(frontEnd.GetComponent<BraskOnlineClient>(), frontEnd.Online);
        for (int i = 0; i < 3; i++) Frame();
        Assert.Equal(BraskOnlineStatus.Offline, frontEnd.Online!.StatusText);
        Single(GuiCommandKind.Label, "Online: OFFLINE");

        RemoveOnlineClient(frontEnd);
        Assert.Null(frontEnd.Online);
        Single(GuiCommandKind.Label, "Online: OFFLINE");
    }

    [Fact]
    public void The_records_are_loaded_when_the_front_end_is_created_not_when_it_is_constructed()
    {
        var constructed = new BraskFrontEnd();
        Store.SetString(BraskPlayerProgress.SaveKey, """{"playerName":"Ada","level":7,"xp":5,"coins":1234,"gems":9,"trophies":125}""");
        Assert.Equal("Commander", constructed.Progress.playerName);

        var frontEnd = CreateFrontEnd();
        Frame();

        Assert.Equal("Ada", frontEnd.Progress.playerName);
        Single(GuiCommandKind.Label, "Ada   Lv.7   Trophies 125");
        Single(GuiCommandKind.Label, "Coins 1234    Gems 9");
    }

    [Fact]
    public void The_profile_page_lists_level_xp_record_trophies_and_currencies()
    {
        Store.SetString(BraskPlayerProgress.SaveKey,
            """{"playerName":"Commander","level":3,"xp":420,"coins":80,"gems":60,"trophies":35,"wins":4,"losses":2,"draws":1}""");
        var frontEnd = CreateFrontEnd();
        Frame();
        Click(Single(GuiCommandKind.Button, "PROFILE").Rect);
        Frame();

        Assert.Equal(BraskFrontEnd.Page.Profile, frontEnd.CurrentPage);
        Assert.Equal(new Rect(290f, 150f, 500f, 270f), Single(GuiCommandKind.Box, "PROFILE").Rect);
        (string Text, float Y)[] lines =
        [
            ("Level: 3", 200f), ("XP: 420/750", 240f), ("Wins: 4    Losses: 2    Draws: 1", 280f), ("Trophies: 35", 320f), ("Coins: 80    Gems: 60", 350f),
        ];
        foreach (var (text, y) in lines) Assert.Equal(new Rect(330f, y, 420f, 35f), Single(GuiCommandKind.Label, text).Rect);
        Assert.Equal(new Rect(440f, 385f, 200f, 45f), Single(GuiCommandKind.Button, "BACK").Rect);
    }

    [Theory]
    [InlineData("PROFILE", BraskFrontEnd.Page.Profile, 385f, 45f)]
    [InlineData("DECK", BraskFrontEnd.Page.DeckBuilder, 545f, 40f)]
    [InlineData("ACCOUNT", BraskFrontEnd.Page.Account, 485f, 40f)]
    [InlineData("RANKING", BraskFrontEnd.Page.Leaderboard, 575f, 40f)]
    [InlineData("HISTORY", BraskFrontEnd.Page.History, 575f, 40f)]
    public void Every_page_opens_from_the_main_menu_and_back_returns_to_it(string button, BraskFrontEnd.Page page, float backY, float backHeight)
    {
        var frontEnd = CreateFrontEnd();
        Frame();
        Click(Single(GuiCommandKind.Button, button).Rect);
        Assert.Equal(page, frontEnd.CurrentPage);
        Frame();

        var back = Single(GuiCommandKind.Button, "BACK");
        Assert.Equal(new Rect(440f, backY, 200f, backHeight), back.Rect);
        Click(back.Rect);
        Assert.Equal(BraskFrontEnd.Page.MainMenu, frontEnd.CurrentPage);
    }

    [Fact]
    public void Escape_on_a_page_goes_back_to_the_main_menu_and_does_nothing_on_the_main_menu()
    {
        var frontEnd = CreateFrontEnd();
        frontEnd.OpenDeckBuilder();
        Input.QueueKey(InputKey.Escape);
        Frame();
        Assert.Equal(BraskFrontEnd.Page.MainMenu, frontEnd.CurrentPage);

        Input.QueueKey(InputKey.Escape);
        Frame();
        Assert.Equal(BraskFrontEnd.Page.MainMenu, frontEnd.CurrentPage);
        Single(GuiCommandKind.Button, "PRACTICE VS AI");
    }

    [Fact]
    public void Without_an_online_client_ranking_and_history_say_at_once_that_they_need_the_server()
    {
        var frontEnd = CreateFrontEnd();
        RemoveOnlineClient(frontEnd);
        frontEnd.OpenLeaderboard();
        Assert.Equal(BraskFrontEnd.Page.Leaderboard, frontEnd.CurrentPage);
        Assert.False(frontEnd.LeaderboardLoading);
        Frame();
        Assert.Equal(new Rect(180f, 125f, 720f, 500f), Single(GuiCommandKind.Box, "WORLD RANKING").Rect);
        Assert.DoesNotContain(Drawn, c => c.Text == "Loading ranking...");
        Assert.Equal(["Commander   Lv.1   Trophies 0", BraskMenuTexts.RankingNeeds], Drawn.Where(c => c.Kind == GuiCommandKind.Label).Select(c => c.Text));

        frontEnd.OpenHistory();
        Assert.Equal(BraskFrontEnd.Page.History, frontEnd.CurrentPage);
        Assert.False(frontEnd.HistoryLoading);
        Frame();
        Single(GuiCommandKind.Box, "BATTLE HISTORY");
        Single(GuiCommandKind.Label, BraskMenuTexts.HistoryNeeds);
        Assert.DoesNotContain(Drawn, c => c.Text == "No online battles yet.");
    }

    [Fact]
    public void Without_an_online_client_online_battle_and_the_account_buttons_change_nothing()
    {
        var frontEnd = CreateFrontEnd();
        RemoveOnlineClient(frontEnd);
        Click(Single(GuiCommandKind.Button, "ONLINE BATTLE").Rect);
        Assert.Equal(BraskFrontEnd.Page.MainMenu, frontEnd.CurrentPage);

        frontEnd.OpenAccount();
        Frame();
        Single(GuiCommandKind.Label, "Guest account — save it to use on another device.");
        Assert.Equal(new Rect(410f, 230f, 350f, 38f), Assert.Single(Drawn, c => c.Kind == GuiCommandKind.TextField && c.Rect.Y == 230f).Rect);
        Click(Single(GuiCommandKind.Button, "SAVE THIS ACCOUNT").Rect);
        Click(Single(GuiCommandKind.Button, "SIGN IN").Rect);
        Assert.Equal("", frontEnd.AccountMessage);
        Assert.Equal(BraskFrontEnd.Page.Account, frontEnd.CurrentPage);
        Assert.DoesNotContain(Drawn, c => c.Text == "LOG OUT");
    }

    [Fact]
    public void The_account_form_masks_the_password_it_edits()
    {
        var frontEnd = CreateFrontEnd();
        frontEnd.OpenAccount();
        Frame();
        Click(new Rect(410f, 280f, 350f, 38f));
        Input.QueueText("secret1");
        Frame();
        var password = Assert.Single(Drawn, c => c.Kind == GuiCommandKind.TextField && c.Rect.Y == 280f);
        Assert.Equal("*******", password.Text);
    }

    [Fact]
    public void Practice_starts_a_battle_and_the_menu_then_draws_nothing()
    {
        var frontEnd = CreateFrontEnd();
        var bootstrap = frontEnd.GetComponent<BraskPrototypeBootstrap>()!;
        Assert.False(bootstrap.Enabled);
        Frame();
        Click(Single(GuiCommandKind.Button, "PRACTICE VS AI").Rect);

        Assert.Equal(BraskFrontEnd.Page.Battle, frontEnd.CurrentPage);
        Assert.True(bootstrap.Enabled);
        // The battle's own HUD is left out, so the frame shows what the front end draws: nothing.
        bootstrap.Enabled = false;
        Frame();
        Assert.Empty(Drawn);
    }

    [Fact]
    public void Nothing_is_drawn_while_the_canvas_ui_is_active()
    {
        var frontEnd = CreateFrontEnd();
        frontEnd.ModernUiActive = true;
        foreach (var open in new Action[] { frontEnd.OpenMainMenu, frontEnd.OpenProfile, frontEnd.OpenDeckBuilder, frontEnd.OpenAccount, frontEnd.OpenLeaderboard, frontEnd.OpenHistory })
        {
            open();
            Frame();
            Assert.Empty(Drawn);
        }
    }

    [Fact]
    public void Returning_to_the_main_menu_reloads_the_records_and_stops_the_bootstrap()
    {
        var frontEnd = CreateFrontEnd();
        frontEnd.StartBattle();
        var booked = BraskPlayerProgress.Load();
        booked.RegisterResult(MatchOutcome.LocalWin);

        frontEnd.OpenMainMenu();

        Assert.Equal((600, 25, 1), (frontEnd.Progress.coins, frontEnd.Progress.trophies, frontEnd.Progress.wins));
        Assert.False(frontEnd.GetComponent<BraskPrototypeBootstrap>()!.Enabled);
    }

    private void RemoveOnlineClient(BraskFrontEnd frontEnd)
    {
        frontEnd.Online!.Remove();
        Frame();
    }

    [Theory]
    [InlineData(BraskFrontEnd.Page.MainMenu)]
    [InlineData(BraskFrontEnd.Page.Profile)]
    [InlineData(BraskFrontEnd.Page.DeckBuilder)]
    public void A_page_that_does_not_change_allocates_nothing_per_frame(BraskFrontEnd.Page page)
    {
        var frontEnd = CreateFrontEnd();
        RemoveOnlineClient(frontEnd);
        if (page == BraskFrontEnd.Page.Profile) frontEnd.OpenProfile();
        if (page == BraskFrontEnd.Page.DeckBuilder) frontEnd.OpenDeckBuilder();
        // Frames without time, so that no waiting routine (the location lookup's retries) runs in between.
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(0, SteadyAllocation.LeastOf(() =>
        {
            for (int i = 0; i < 100; i++) Frame();
        }));
    }
}
