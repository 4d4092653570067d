using BraskGame.Platform;

namespace BraskGame.Tests.Screens;

public sealed class FrontEndDeckTests : FrontEndScreen
{
    [Theory]
    [InlineData(0, 270f, -80f, 195f)]
    [InlineData(3, 270f, 445f, 195f)]
    [InlineData(4, 270f, -80f, 345f)]
    [InlineData(7, 270f, 445f, 345f)]
    [InlineData(7, 640f, 815f, 345f)]
    public void Card_slots_sit_four_to_a_row(int slot, float cx, float x, float y)
    {
        Assert.Equal(new Rect(x, y, 160f, 125f), BraskFrontEnd.DeckSlotRect(cx, slot));
    }

    [Fact]
    public void Each_card_box_shows_kind_level_energy_and_copies_with_its_picture_and_upgrade_button()
    {
        CreateFrontEnd().OpenDeckBuilder();
        Frame();

        Assert.Equal(new Rect(150f, 135f, 780f, 455f), Single(GuiCommandKind.Box, "DECK & CARD COLLECTION").Rect);
        (int Slot, UnitKind Kind, string Text)[] boxes =
        [
            (0, UnitKind.Infantry, "Infantry\nLv.1  Energy 2\nCards 5"),
            (3, UnitKind.Helicopter, "Helicopter\nLv.1  Energy 5\nCards 5"),
            (4, UnitKind.ArmoredVehicle, "ArmoredVehicle\nLv.1  Energy 4\nCards 5"),
            (7, UnitKind.MissileStrike, "MissileStrike\nLv.1  Energy 6\nCards 5"),
        ];
        foreach (var (slot, kind, text) in boxes)
        {
            var rect = BraskFrontEnd.DeckSlotRect(540f, slot);
            Assert.Equal(rect, Single(GuiCommandKind.Box, text).Rect);
            var button = At(GuiCommandKind.Button, new Rect(rect.X + 10f, rect.Y + 78f, 140f, 36f));
            Assert.Equal(("UPGRADE 150c / 3 cards", 18), (button.Text, button.FontSize));
            var picture = At(GuiCommandKind.Texture, GuiRecorder.FitInside(new Rect(rect.X + 8f, rect.Y + 8f, 144f, 62f), 512f, 512f));
            Assert.Same(Brask3DArt.UnitCard(kind), picture.Texture);
        }
        Assert.Equal(8, Drawn.Count(c => c.Kind == GuiCommandKind.Texture));
        Assert.Equal(new Rect(210f, 505f, 660f, 30f), Single(GuiCommandKind.Label, "Upgrades increase Health and Damage by 8% per level.").Rect);
    }

    [Fact]
    public void A_card_without_a_record_shows_level_one_no_copies_and_an_upgrade_nobody_can_pay()
    {
        Store.SetString(BraskCardCollection.SaveKey, """{"cards":[{"kind":0,"level":4,"copies":9},{"kind":2,"level":2,"copies":1}]}""");
        CreateFrontEnd().OpenDeckBuilder();
        Frame();

        Single(GuiCommandKind.Box, "Infantry\nLv.4  Energy 2\nCards 9");
        Single(GuiCommandKind.Button, "UPGRADE 600c / 6 cards");
        Single(GuiCommandKind.Box, "Sniper\nLv.1  Energy 3\nCards 0");
        Assert.Equal(6, Drawn.Count(c => c.Kind == GuiCommandKind.Button && c.Text == "UPGRADE 2147483647c / 2147483647 cards"));
    }

    [Fact]
    public void A_local_upgrade_pays_levels_up_saves_and_says_so()
    {
        var frontEnd = CreateFrontEnd();
        frontEnd.OpenDeckBuilder();
        Frame();
        var tank = BraskFrontEnd.DeckSlotRect(540f, 2);
        Click(new Rect(tank.X + 10f, tank.Y + 78f, 140f, 36f));

        Assert.Equal("Tank upgraded to Lv.2", frontEnd.DeckMessage);
        Frame();
        Assert.Contains(new Rect(210f, 505f, 660f, 30f), Drawn.Where(c => c.Text == "Tank upgraded to Lv.2").Select(c => c.Rect));
        Assert.Equal(2, Drawn.Count(c => c.Kind == GuiCommandKind.Label && c.Text == "Tank upgraded to Lv.2"));
        Single(GuiCommandKind.Box, "Tank\nLv.2  Energy 5\nCards 2");
        Single(GuiCommandKind.Button, "UPGRADE 300c / 4 cards");
        Single(GuiCommandKind.Label, "Commander   Lv.1   Trophies 0");
        Assert.Equal(350, BraskPlayerProgress.Load().coins);
        Assert.Equal((2, 2), (BraskCardCollection.Load().Get(UnitKind.Tank)!.level, BraskCardCollection.Load().Get(UnitKind.Tank)!.copies));
    }

    [Fact]
    public void An_upgrade_that_cannot_be_paid_changes_nothing_and_says_what_is_missing()
    {
        Store.SetString(BraskPlayerProgress.SaveKey, """{"playerName":"Commander","level":1,"xp":0,"coins":149,"gems":50}""");
        var frontEnd = CreateFrontEnd();
        frontEnd.OpenDeckBuilder();
        Frame();
        string collectionBefore = Store.GetString(BraskCardCollection.SaveKey);
        var infantry = BraskFrontEnd.DeckSlotRect(540f, 0);
        Click(new Rect(infantry.X + 10f, infantry.Y + 78f, 140f, 36f));

        Assert.Equal(("Need 1 more coins", UnitKind.Infantry, false), (frontEnd.DeckMessage, frontEnd.DeckResultKind, frontEnd.DeckResultOk));
        Assert.Equal(149, BraskPlayerProgress.Load().coins);
        Assert.Equal(collectionBefore, Store.GetString(BraskCardCollection.SaveKey));
        Frame();
        var beside = Drawn.Where(c => c.Kind == GuiCommandKind.Label && c.Text == "Need 1 more coins").Select(c => c.Rect).ToList();
        Assert.Equal(2, beside.Count);
        float bottom = infantry.Y + infantry.Height;
        Assert.Contains(beside, rect => rect.X < infantry.X + infantry.Width && rect.X + rect.Width > infantry.X && rect.Y >= bottom - 4f && rect.Y < bottom + 10f);
        Single(GuiCommandKind.Box, "Infantry\nLv.1  Energy 2\nCards 5");
        Assert.All(Drawn.Where(c => c.Kind == GuiCommandKind.Button && c.Text.StartsWith("UPGRADE", StringComparison.Ordinal)), c => Assert.True(c.Dimmed));
    }
}
