using System.Numerics;
using BraskGame.Platform;
using BraskGame.Platform.Tests;

namespace BraskGame.Desktop.Tests;

/// <summary>The canvas UI in the real window: rendered pictures, the pages a player sees and a click-through with the real pointer.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class CanvasUiWindowTests(WindowFixture window)
{
    [Fact]
    public void A_card_picture_has_a_transparent_background_and_an_opaque_model_in_the_middle()
    {
        var seen = window.Run(() =>
        {
            using var frames = new GameFrames();
            frames.Load(static _ => { });
            Brask3DArt.UnitCards.Remove(UnitKind.Tank);
            var card = Brask3DArt.UnitCard(UnitKind.Tank);
            int opaqueMiddle = 0;
            for (int y = 206; y < 306; y += 4)
                for (int x = 206; x < 306; x += 4)
                    if (card.GetPixel(x, y).A > 0.95f) opaqueMiddle++;
            return (card.Width, card.Height, Corners: new[] { card.GetPixel(2, 2).A, card.GetPixel(509, 2).A, card.GetPixel(2, 509).A, card.GetPixel(509, 509).A }, opaqueMiddle);
        });
        Assert.Equal((512, 512), (seen.Width, seen.Height));
        Assert.All(seen.Corners, alpha => Assert.Equal(0f, alpha));
        Assert.True(seen.opaqueMiddle > 300, $"opaque samples in the middle: {seen.opaqueMiddle} of 625");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_face_shown_of_a_plate_picture_is_the_part_the_plate_covers_so_the_plate_fills_its_rectangle(bool panel)
    {
        var (face, covered) = window.Run(() =>
        {
            using var frames = new GameFrames();
            frames.Load(static _ => { });
            Brask3DArt.Plates.Clear();
            var plate = Brask3DArt.Plate(BraskModernUI.Panel, panel);
            int left = plate.Width, top = plate.Height, right = -1, bottom = -1;
            for (int y = 0; y < plate.Height; y++)
                for (int x = 0; x < plate.Width; x++)
                {
                    if (plate.GetPixel(x, y).A < 0.5f) continue;
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            var uv = Brask3DArt.PlateFace(panel);
            var shown = new Rect(uv.X * plate.Width, uv.Y * plate.Height, uv.Width * plate.Width, uv.Height * plate.Height);
            return (shown, new Rect(left, top, right + 1 - left, bottom + 1 - top));
        });
        Assert.True(covered.Width < 0.9f * Brask3DArt.PlateWidth, $"the plate leaves a margin in its picture: {covered}");
        Assert.InRange(face.X - covered.X, -1.5f, 1.5f);
        Assert.InRange(face.Y - covered.Y, -1.5f, 1.5f);
        Assert.InRange(face.XMax - covered.XMax, -1.5f, 1.5f);
        Assert.InRange(face.YMax - covered.YMax, -1.5f, 1.5f);
    }

    [Fact]
    public void The_menu_shows_the_gold_title_and_the_chips_and_a_click_through_plays_a_practice_battle_back_to_the_menu()
    {
        var seen = window.Run(() =>
        {
            using var game = new GameOnScreen();
            using var pointer = new X11Pointer();
            var menu = game.Shoot("canvas-main-menu");
            var ui = game.Ui;
            int goldTitle = menu.Count(170, 8, 370, 32, IsGold);
            int coinChip = Bright(menu, ui.coinValue!);

            game.Tap(pointer, ButtonNamed(ui, "Button3D_PRACTICE VS AI"));
            game.Run(3);
            var match = BraskMatchController.Instance!;
            match.playerEnergy = match.maxEnergy;
            game.Run(1);
            var hud = game.Shoot("canvas-battle-hud");
            int cardPictures = ui.cardImages.Count(image => image.Texture is { Width: 512 });
            var fill = ui.energyFill!.ScreenRect;
            int energyBlue = hud.Count((int)fill.X, (int)fill.Y, (int)fill.XMax, (int)fill.YMax, Screenshot.IsBlue);
            int energyArea = (int)(fill.Width * fill.Height);

            var third = match.PlayerDeck.Hand[2];
            int unitsBefore = LocalUnits(match);
            game.Tap(pointer, ui.cardButtons[2].GetComponent<UiRect>()!);
            int unitsAfterCardTap = LocalUnits(match);
            var selected = match.SelectedUnit;

            game.Tap(pointer, new Vector2(190f, 610f));
            int unitsAfterFieldTap = LocalUnits(match);

            match.FinishMatch(MatchOutcome.LocalWin);
            game.Run(2);
            var result = game.Shoot("canvas-result-panel");
            bool panelShown = ui.resultPanel!.SceneObject.ActiveInHierarchy;
            game.Tap(pointer, ui.resultBackButton!.GetComponent<UiRect>()!);
            game.Run(2);
            var back = game.Shoot("canvas-menu-after-battle");
            var progress = BraskPlayerProgress.Load();
            var pageAfter = game.FrontEnd.CurrentPage;
            var coinsShown = game.Ui.coinValue!.Text;
            return (goldTitle, coinChip, cardPictures, energyBlue, energyArea, third, selected, unitsBefore, unitsAfterCardTap, unitsAfterFieldTap,
                panelShown, pageAfter, progress.coins, coinsShown, progress.wins);
        });
        Assert.True(seen.goldTitle > 150, $"gold title pixels: {seen.goldTitle}");
        Assert.True(seen.coinChip > 20, $"bright pixels in the coin chip: {seen.coinChip}");
        Assert.Equal(4, seen.cardPictures);
        Assert.True(seen.energyBlue > seen.energyArea * 0.8f, $"blue pixels in the full energy bar: {seen.energyBlue} of {seen.energyArea}");
        Assert.Equal(seen.third, seen.selected);
        Assert.Equal(seen.unitsBefore, seen.unitsAfterCardTap);
        Assert.Equal(seen.unitsBefore + 1, seen.unitsAfterFieldTap);
        Assert.True(seen.panelShown);
        Assert.Equal(BraskFrontEnd.Page.MainMenu, seen.pageAfter);
        Assert.Equal((600, "600", 1), (seen.coins, seen.coinsShown, seen.wins));
    }

    [Fact]
    public void Every_menu_page_shows_its_gold_section_title_its_panels_and_a_back_button()
    {
        var pages = window.Run(() =>
        {
            using var game = new GameOnScreen();
            var seen = new List<(BraskFrontEnd.Page Page, string Root, int GoldTitle, int Panels, bool Back)>();
            foreach (var open in new Action<BraskFrontEnd>[] { f => f.OpenProfile(), f => f.OpenDeckBuilder(), f => f.OpenAccount(), f => f.OpenLeaderboard(), f => f.OpenHistory() })
            {
                open(game.FrontEnd);
                game.Run(2);
                var page = game.Ui.page!;
                var shot = game.Shoot("canvas-page-" + game.FrontEnd.CurrentPage);
                int panels = 0;
                for (int i = 0; i < page.Transform.ChildCount; i++) panels += page.Transform.GetChild(i).SceneObject.Name == "Panel3D" ? 1 : 0;
                seen.Add((game.FrontEnd.CurrentPage, page.SceneObject.Name, shot.Count(90, 120, 450, 160, IsGold), panels,
                    page.Transform.Find("Button3D_BACK") != null));
                game.FrontEnd.OpenMainMenu();
                game.Run(2);
            }
            return seen;
        });
        Assert.Equal(5, pages.Count);
        foreach (var (page, root, goldTitle, panels, back) in pages)
        {
            Assert.Equal("Page_" + page, root);
            Assert.True(goldTitle > 40, $"{page}: gold title pixels {goldTitle}");
            Assert.Equal(page == BraskFrontEnd.Page.DeckBuilder ? 8 : 1, panels);
            Assert.True(back, $"{page} has a back button");
        }
    }

    private static bool IsGold(Platform.Color c) => c.R > 0.6f && c.G > 0.4f && c.B < 0.35f && c.R > c.B * 2f;

    private static int Bright(Screenshot shot, UiText text)
    {
        var rect = text.ScreenRect;
        return shot.Count((int)rect.X, (int)rect.Y, (int)(rect.X + rect.Width), (int)(rect.Y + rect.Height), c => c.R + c.G + c.B > 2.2f);
    }

    private static UiRect ButtonNamed(BraskModernUI ui, string name) =>
        ui.page!.Transform.Find(name)!.SceneObject.GetComponent<UiRect>()!;

    private static int LocalUnits(BraskMatchController match) =>
        match.Targets.Count(target => target is BraskUnit { team: TeamId.Local });
}
