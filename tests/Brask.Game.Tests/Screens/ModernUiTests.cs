using System.Numerics;
using BraskGame.Platform;
using BraskGame.Tests.Battle;

namespace BraskGame.Tests.Screens;

/// <summary>The canvas interface built headless: structure, positions, and when pages are rebuilt.</summary>
public sealed class ModernUiTests : BattleFixture
{
    private readonly BraskFrontEnd frontEnd;
    private readonly BraskModernUI ui;

    public ModernUiTests()
    {
        var main = new SceneObject("Brask");
        main.AddComponent<BraskPrototypeBootstrap>().Enabled = false;
        frontEnd = main.AddComponent<BraskFrontEnd>();
        ui = main.GetComponent<BraskModernUI>() ?? main.AddComponent<BraskModernUI>();
        ui.Initialize(frontEnd);
    }

    [Fact]
    public void The_skeleton_is_built_once_with_the_main_menu_page()
    {
        var canvas = ui.canvas;
        ui.Initialize(frontEnd);

        Assert.Same(canvas, ui.canvas);
        Assert.Equal(1, Count(BraskModernUI.CanvasName));
        Assert.NotNull(Find(ui.page!, "Button3D_PRACTICE VS AI"));
        Assert.Equal("Page_MainMenu", ui.page!.SceneObject.Name);
        Assert.True(frontEnd.GetComponent<BraskPrototypeBootstrap>()!.ModernUiActive);
        Assert.Equal("ONLINE • " + frontEnd.Online!.StatusText, ui.statusLine!.Text);
        Assert.Equal(BraskModernUI.Muted, ui.statusLine.Color);
        Assert.NotNull(Find(ui.header!, "HeaderChip_trophy"));
        Assert.Equal("500", ui.coinValue!.Text);
    }

    [Fact]
    public void Without_a_shader_the_front_end_falls_back_to_the_immediate_mode_screens()
    {
        using var log = Log.Capture();
        var main = new SceneObject("Fallback");
        var bootstrap = main.AddComponent<BraskPrototypeBootstrap>();
        bootstrap.Enabled = false;

        var fallen = LegacyUi.Start(main.AddComponent<BraskFrontEnd>);
        Scene.Frame(FrameTime);

        Assert.False(fallen.ModernUiActive);
        Assert.False(bootstrap.ModernUiActive);
        Assert.Null(main.GetComponent<BraskModernUI>());
        Assert.Null(main.Transform.Find(BraskModernUI.CanvasName));
        Assert.Equal(["Modern UI startup failed. Falling back to legacy UI. No compatible runtime shader is available."], log.Errors);
    }

    [Theory]
    [InlineData(0, -220f, 500f)]
    [InlineData(1, 220f, 500f)]
    [InlineData(3, 220f, 170f)]
    [InlineData(7, 220f, -490f)]
    public void Deck_slots_fill_two_columns_from_the_top(int slot, float x, float y)
    {
        frontEnd.OpenDeckBuilder();
        ui.BuildPage();

        var panels = Children(ui.page!, "Panel3D");
        Assert.Equal(8, panels.Count);
        Assert.Equal(new Vector2(x, y), panels[slot].AnchoredPosition);
        Assert.Equal(new Vector2(x, y), BraskModernUI.DeckSlotPosition(slot));
    }

    [Fact]
    public void A_guest_sees_sign_in_below_the_save_button()
    {
        frontEnd.OpenAccount();
        ui.BuildPage();

        var panel = Children(ui.page!, "Panel3D")[0];
        Assert.Equal(-95f, Find(panel, "Button3D_SAVE GUEST ACCOUNT")!.AnchoredPosition.Y);
        Assert.Equal(-190f, Find(panel, "Button3D_SIGN IN")!.AnchoredPosition.Y);
        Assert.Null(Find(panel, "Button3D_LOG OUT"));
    }

    [Fact]
    public void A_local_upgrade_reports_beside_its_card_and_a_refused_one_says_what_is_missing()
    {
        frontEnd.OpenDeckBuilder();
        ui.BuildPage();
        frontEnd.Collection.AddCopies(UnitKind.Tank, 20);
        frontEnd.Progress.coins = 10_000;
        ui.UpgradeCard(UnitKind.Tank);
        Assert.Equal("Tank upgraded to Lv.2", ResultBesideCard(2));

        frontEnd.Progress.coins = 0;
        ui.UpgradeCard(UnitKind.Tank);
        Assert.Equal("Need 300 more coins", ResultBesideCard(2));
        Assert.Equal("", ui.accountMessage);
        Assert.Empty(Children(Children(ui.page!, "Panel3D")[0], "UpgradeResult"));
    }

    [Fact]
    public void An_upgrade_that_cannot_be_paid_looks_out_of_reach()
    {
        frontEnd.Collection.AddCopies(UnitKind.Infantry, 10);
        frontEnd.Collection.AddCopies(UnitKind.Sniper, 10);
        frontEnd.Progress.coins = 150;
        frontEnd.OpenDeckBuilder();
        ui.BuildPage();

        var cards = Children(ui.page!, "Panel3D");
        frontEnd.Collection.Get(UnitKind.Infantry)!.copies = 2;
        ui.BuildPage();
        var poorer = Children(ui.page!, "Panel3D");

        Assert.Equal(Color.White, UpgradeLabel(cards[0]).Color);
        Assert.Equal(BraskModernUI.Muted, UpgradeLabel(poorer[0]).Color);
        Assert.Equal(Color.White, UpgradeLabel(poorer[1]).Color);
        Assert.NotSame(ButtonFace(cards[0]), ButtonFace(poorer[0]));
    }

    private string ResultBesideCard(int slot)
    {
        var card = Children(ui.page!, "Panel3D")[slot];
        var band = Assert.Single(Children(card, "UpgradeResult"));
        return band.SceneObject.GetComponentInChildren<UiText>(true)!.Text;
    }

    private static UiText UpgradeLabel(UiRect card) =>
        UpgradeButton(card).SceneObject.GetComponentInChildren<UiText>(true)!;

    private static UiButton UpgradeButton(UiRect card)
    {
        var buttons = new List<UiButton>();
        card.SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.Single();
    }

    private static Texture? ButtonFace(UiRect card)
    {
        var buttons = new List<UiButton>();
        card.SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        var button = buttons.Single().GetComponent<UiRect>()!;
        return Find(button, "Rendered3DButton")!.GetComponent<UiRawImage>()!.Texture;
    }

    [Theory]
    [InlineData(19, 14, 23)]
    [InlineData(30, 22, 34)]
    public void Icon_buttons_fit_their_label_between_two_sizes(int fontSize, int min, int max)
    {
        var button = ui.Make3DButton(ui.page!, "TEST", "coin", Vector2.Zero, new(400f, 100f), BraskModernUI.Blue, null, fontSize);
        var label = button.SceneObject.GetComponentInChildren<UiText>(true)!;

        Assert.True(label.BestFit);
        Assert.Equal((min, max), (label.MinSize, label.MaxSize));
        Assert.Equal(new Vector2(44f, 0f), label.GetComponent<UiRect>()!.AnchoredPosition);
    }

    [Theory]
    [InlineData(7.26f, 10f, 0.726f)]
    [InlineData(3f, 0f, 1f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(12f, 10f, 1f)]
    public void The_energy_fill_is_energy_over_the_maximum_clamped(float energy, float max, float fraction) =>
        Assert.Equal(fraction, BraskModernUI.EnergyFillFraction(energy, max), 4);

    [Fact]
    public void Menu_pages_are_rebuilt_only_when_the_page_changes()
    {
        var first = ui.page;
        Scene.Frame(FrameTime);
        Assert.Same(first, ui.page);

        frontEnd.OpenProfile();
        Scene.Frame(FrameTime);
        Assert.NotSame(first, ui.page);
        Assert.Equal("Page_Profile", ui.page!.SceneObject.Name);
    }

    [Fact]
    public void A_battle_shows_only_the_battle_layer_and_its_hand()
    {
        frontEnd.StartBattle();
        for (int i = 0; i < 3; i++) Scene.Frame(FrameTime);

        Assert.True(ui.battleRoot!.SceneObject.ActiveSelf);
        Assert.False(ui.header!.SceneObject.ActiveSelf);
        Assert.Equal(4, ui.cardButtons.Count);
        Assert.All(ui.cardButtons, button => Assert.True(button.SceneObject.ActiveSelf));
        var hand = BraskMatchController.Instance!.PlayerDeck.Hand;
        Assert.StartsWith(hand[0].ToString() + "\nLV 1  |  E ", ui.cardTexts[0].Text);
        Assert.False(ui.resultPanel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void On_a_landscape_screen_the_battle_layer_covers_the_battle_camera_column_and_the_menu_the_whole_screen()
    {
        var savedInput = Input.State;
        Input.State = new InputState { ScreenWidth = 1280, ScreenHeight = 720 };
        try
        {
            Scene.Frame(FrameTime);
            Assert.Equal(new Rect(0f, 0f, 1280f, 720f), ui.canvas!.ScreenArea);

            frontEnd.StartBattle();
            for (int i = 0; i < 3; i++) Scene.Frame(FrameTime);
            UiSystem.LayOut(Scene, 1280, 720);

            var camera = frontEnd.GetComponent<BraskPrototypeBootstrap>()!.cam!;
            Assert.Same(camera, ui.canvas.Camera);
            Assert.Equal(new Rect(437f, 0f, 405f, 720f), camera.PixelRect);
            Assert.Equal(camera.PixelRect, ui.battleRoot!.ScreenRect);
            Assert.InRange(ui.cardButtons[0].GetComponent<UiRect>()!.ScreenRect.X, 437f, 437f + 405f);

            var rivalHalf = camera.WorldToScreenPoint(new Vector3(1f, 0f, 5f));
            Input.State.QueueTap(rivalHalf.X, rivalHalf.Y);
            Scene.Frame(FrameTime);
            Scene.Frame(FrameTime);
            UiSystem.LayOut(Scene, 1280, 720);
            var marker = ui.refusalMarker!.ScreenRect;
            Assert.True(ui.refusalMarker.SceneObject.ActiveSelf, "the refused tap is marked");
            Assert.Equal(rivalHalf.X, marker.X + marker.Width / 2f, 0);
            Assert.Equal(rivalHalf.Y, marker.Y + marker.Height / 2f, 0);
        }
        finally
        {
            Input.State = savedInput;
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_refused_tap_shows_its_notice_above_the_card_bar_the_mark_on_the_tap_and_the_gauge_blinking(int width, int height)
    {
        var savedInput = Input.State;
        var pointer = new InputState { ScreenWidth = width, ScreenHeight = height };
        Input.State = pointer;
        try
        {
            frontEnd.StartBattle();
            for (int i = 0; i < 3; i++) Scene.Frame(FrameTime);
            var bootstrap = frontEnd.GetComponent<BraskPrototypeBootstrap>()!;
            bootstrap.match!.playerEnergy = 0f;
            var area = bootstrap.cam!.PixelRect;
            var tap = new Vector2(area.X + area.Width * 0.4f, area.Y + area.Height * 0.62f);

            pointer.QueueTap(tap.X, tap.Y);
            Scene.Frame(FrameTime);
            UiSystem.LayOut(Scene, width, height);

            Assert.Equal(DeployRefusal.NotEnoughEnergy, bootstrap.Notices.Reason);
            Assert.True(ui.refusalPanel!.SceneObject.ActiveSelf);
            Assert.Equal(bootstrap.Notices.Message, ui.refusalText!.Text);
            var notice = ui.refusalPanel.ScreenRect;
            var bar = ui.cardButtons[0].GetComponent<UiRect>()!.ScreenRect;
            Assert.True(notice.YMax <= bar.Y, $"the notice {notice} sits above the cards {bar}");
            var mark = ui.refusalMarker!.ScreenRect;
            Assert.Equal(tap.X, mark.X + mark.Width / 2f, 1);
            Assert.Equal(tap.Y, mark.Y + mark.Height / 2f, 1);
            Assert.Equal(BraskModernUI.Red, ui.energyFill!.Color);

            RunFor(BraskBattleNotices.MessageSeconds + 0.1f);
            Assert.False(ui.refusalPanel.SceneObject.ActiveSelf);
            Assert.False(ui.refusalMarker.SceneObject.ActiveSelf);
            Assert.NotEqual(BraskModernUI.Red, ui.energyFill.Color);
        }
        finally
        {
            Input.State = savedInput;
        }
    }

    [Fact]
    public void The_leave_button_asks_first_and_leaving_shows_the_defeat_with_everything_booked()
    {
        frontEnd.StartBattle();
        for (int i = 0; i < 3; i++) Scene.Frame(FrameTime);

        Click(ui.leaveButton!);
        Scene.Frame(FrameTime);
        Assert.True(ui.leavePrompt!.SceneObject.ActiveSelf);
        Assert.Equal(BraskPrototypeBootstrap.LeavePracticeText, ui.leaveText!.Text);
        Click(Find(ui.leavePrompt, "Button3D_LEAVE")!.GetComponent<UiButton>()!);
        Scene.Frame(FrameTime);

        Assert.False(ui.leavePrompt.SceneObject.ActiveSelf);
        Assert.False(ui.leaveButton!.SceneObject.ActiveSelf);
        Assert.Equal("DEFEAT", ui.resultTitle!.Text);
        Assert.Matches(@"\+25 Coins • -10 Trophies • \+25 XP • \+1 \w+ cards\nYou left the battle\.$", ui.resultMessage!.Text);
        Assert.Equal(1, BraskPlayerProgress.Load().losses);
    }

    [Fact]
    public void Choosing_a_card_selects_it_and_the_result_panel_follows_the_outcome()
    {
        frontEnd.StartBattle();
        for (int i = 0; i < 3; i++) Scene.Frame(FrameTime);
        var match = BraskMatchController.Instance!;
        var third = match.PlayerDeck.Hand[2];

        Click(ui.cardButtons[2]);
        Assert.Equal(third, match.SelectedUnit);

        match.FinishMatch(MatchOutcome.RemoteWin);
        Scene.Frame(FrameTime);
        Assert.True(ui.resultPanel!.SceneObject.ActiveSelf);
        Assert.Equal("DEFEAT", ui.resultTitle!.Text);
        Assert.Equal(BraskModernUI.Red, ui.resultTitle.Color);
        Assert.Matches(@"\+25 Coins • -10 Trophies • \+25 XP • \+1 \w+ cards$", ui.resultMessage!.Text);
        Assert.All(ui.cardButtons, button => Assert.False(button.Interactable));
    }

    [Fact]
    public void The_practice_opponent_is_chosen_under_the_practice_button_and_named_on_the_result()
    {
        Assert.NotNull(Find(ui.page!, "Button3D_✓ STANDARD AI"));
        var tactical = Find(ui.page!, "Button3D_TACTICAL AI")!;
        Assert.Equal(new Vector2(215f, 166f), tactical.AnchoredPosition);

        Click(tactical.GetComponent<UiButton>()!);

        Assert.NotNull(Find(ui.page!, "Button3D_STANDARD AI"));
        Assert.NotNull(Find(ui.page!, "Button3D_✓ TACTICAL AI"));
        Assert.Equal(BraskPracticeOpponent.Tactical, BraskPracticeRecord.Load().Opponent);
        frontEnd.StartBattle();
        for (int i = 0; i < 3; i++) Scene.Frame(FrameTime);
        Assert.True(frontEnd.GetComponent<BraskTacticalAI>() is { Enabled: true });
        BraskMatchController.Instance!.FinishMatch(MatchOutcome.LocalWin);
        Scene.Frame(FrameTime);
        Assert.Contains("\nPractice vs TACTICAL AI\n\n+100 Coins • +25 Trophies • +80 XP", ui.resultMessage!.Text);
    }

    private void RunFor(float seconds)
    {
        for (float t = 0f; t < seconds; t += FrameTime) Scene.Frame(FrameTime);
    }

    private static void Click(UiButton button) =>
        typeof(UiButton).GetMethod("PointerClick", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(button, null);

    private int Count(string name) => Scene.Objects.Count(o => o.Name == name && !o.IsPendingDestroy);

    private static UiRect? Find(UiRect root, string name)
    {
        var found = root.Transform.Find(name);
        return found?.SceneObject.GetComponent<UiRect>();
    }

    private static List<UiRect> Children(UiRect root, string name)
    {
        var list = new List<UiRect>();
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            var child = root.Transform.GetChild(i).SceneObject;
            if (child.Name == name) list.Add(child.GetComponent<UiRect>()!);
        }
        return list;
    }
}
