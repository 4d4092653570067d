namespace BraskGame.Tests.Battle;

public sealed class DeckTests
{
    private static readonly UnitKind[] DefaultCards =
    [
        UnitKind.Infantry, UnitKind.Sniper, UnitKind.Tank, UnitKind.Helicopter,
        UnitKind.ArmoredVehicle, UnitKind.Drone, UnitKind.AirDefense, UnitKind.MissileStrike,
    ];

    [Fact]
    public void Playing_a_card_fills_its_slot_from_the_queue_and_sends_it_to_the_back()
    {
        var deck = new BraskDeck(DefaultCards);
        Assert.Equal([UnitKind.Infantry, UnitKind.Sniper, UnitKind.Tank, UnitKind.Helicopter], deck.Hand);
        Assert.Equal(UnitKind.ArmoredVehicle, deck.NextCard);

        Assert.True(deck.Cycle(UnitKind.Sniper));

        Assert.Equal([UnitKind.Infantry, UnitKind.ArmoredVehicle, UnitKind.Tank, UnitKind.Helicopter], deck.Hand);
        Assert.Equal([UnitKind.Drone, UnitKind.AirDefense, UnitKind.MissileStrike, UnitKind.Sniper], deck.Queue);
    }

    [Fact]
    public void A_card_played_returns_after_the_four_ahead_of_it()
    {
        var deck = new BraskDeck(DefaultCards);
        deck.Cycle(UnitKind.Sniper);
        foreach (var card in new[] { UnitKind.ArmoredVehicle, UnitKind.Drone, UnitKind.AirDefense })
        {
            Assert.DoesNotContain(UnitKind.Sniper, deck.Hand);
            Assert.True(deck.Cycle(card));
        }
        Assert.True(deck.Cycle(UnitKind.MissileStrike));
        Assert.Equal(UnitKind.Sniper, deck.Hand[1]);
    }

    [Fact]
    public void Cycling_a_card_that_is_only_queued_changes_nothing()
    {
        var deck = new BraskDeck(DefaultCards);

        Assert.False(deck.Cycle(UnitKind.Drone));

        Assert.Equal(DefaultCards[..4], deck.Hand);
        Assert.Equal(DefaultCards[4..], deck.Queue);
    }

    [Fact]
    public void A_short_deck_has_everything_in_hand_and_a_played_card_comes_straight_back()
    {
        var deck = new BraskDeck([UnitKind.Tank, UnitKind.Drone, UnitKind.Sniper]);
        Assert.Empty(deck.Queue);
        Assert.Equal(UnitKind.Infantry, deck.NextCard);

        Assert.True(deck.Cycle(UnitKind.Drone));

        Assert.Equal([UnitKind.Tank, UnitKind.Drone, UnitKind.Sniper], deck.Hand);
    }

    [Fact]
    public void An_empty_deck_holds_nothing()
    {
        var deck = new BraskDeck([]);

        Assert.Empty(deck.Hand);
        Assert.False(deck.Contains(UnitKind.Infantry));
        Assert.False(deck.Cycle(UnitKind.Infantry));
    }

    [Fact]
    public void A_repeated_card_is_replaced_in_its_first_slot()
    {
        var deck = new BraskDeck([UnitKind.Tank, UnitKind.Drone, UnitKind.Tank, UnitKind.Sniper, UnitKind.Helicopter]);

        deck.Cycle(UnitKind.Tank);

        Assert.Equal([UnitKind.Helicopter, UnitKind.Drone, UnitKind.Tank, UnitKind.Sniper], deck.Hand);
    }
}
