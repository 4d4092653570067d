/*
 * Checks how the eight-card deck is stored, loaded and changed one slot at a time. Load accepts a
 * list of exactly eight numbers and otherwise gives the default without touching the store.
 * SetCard keeps a card from being placed a second time and saves only when it accepts the change.
 */
namespace BraskGame.Tests.Progression;

public sealed class DeckLoadoutTests : ProgressionStore
{
    /// <summary>
    /// The default is not in numeric order: AirDefense, 7, comes before MissileStrike, 6.
    /// </summary>
    private const string NewDocument = "{\"cards\":[0,1,2,3,4,5,7,6]}";

    [Fact]
    public void A_new_loadout_is_stored_as_the_documented_text()
    {
        BraskDeckLoadout.Load().Save();

        Assert.Equal(NewDocument, Stored(BraskDeckLoadout.SaveKey));
        Assert.Equal(1, store.FlushCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("{\"cards\":[0,1,2,3,4,5,7]}")]
    [InlineData("{\"cards\":[0,1,2,3,4,5,7,6,1]}")]
    [InlineData("{\"cards\":[]}")]
    [InlineData("{\"cards\":null}")]
    [InlineData("{\"cards\":[0,1,2,3,4,5,7,\"Tank\"]}")]
    [InlineData("{\"cards\":[0,1,2")]
    [InlineData("not json")]
    public void Unusable_loadouts_load_as_the_default_and_stay_stored_until_the_next_save(string text)
    {
        store.SetString(BraskDeckLoadout.SaveKey, text);

        var loadout = BraskDeckLoadout.Load();

        Assert.Equal(DefaultCards, loadout.cards);
        Assert.Equal(text, Stored(BraskDeckLoadout.SaveKey));
        Assert.Equal(0, store.FlushCount);
    }

    [Fact]
    public void Repeated_and_unknown_cards_in_a_stored_loadout_are_kept()
    {
        // Loading checks the length and that the entries are numbers, not whether they repeat or
        // name a known kind.
        store.SetString(BraskDeckLoadout.SaveKey, "{\"cards\":[2,2,2,2,2,2,2,42]}");

        var loadout = BraskDeckLoadout.Load();

        Assert.Equal([.. Enumerable.Repeat(UnitKind.Tank, 7), (UnitKind)42], loadout.cards);
    }

    /// <summary>
    /// Tank already sits in slot 2, so slot 3 refuses it. Setting it again in slot 2 is accepted
    /// and saved, though nothing changes. Slots 8 and -1 are out of range and ignored without an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(3, UnitKind.Tank, 0)]
    [InlineData(2, UnitKind.Tank, 1)]
    [InlineData(8, UnitKind.Tank, 0)]
    [InlineData(-1, UnitKind.Tank, 0)]
    public void A_card_is_never_placed_twice_and_nothing_is_swapped(int slot, UnitKind kind, int expectedFlushes)
    {
        var loadout = BraskDeckLoadout.Load();

        loadout.SetCard(slot, kind);

        Assert.Equal(DefaultCards, loadout.cards);
        Assert.Equal(expectedFlushes, store.FlushCount);
    }

    [Fact]
    public void A_card_missing_from_the_loadout_can_take_a_slot_and_is_saved()
    {
        // Infantry fills slots 0 and 1 and AirDefense is absent, so slot 1 can take it and the 0
        // there becomes 7.
        store.SetString(BraskDeckLoadout.SaveKey, "{\"cards\":[0,0,1,2,3,4,5,6]}");
        var loadout = BraskDeckLoadout.Load();

        loadout.SetCard(1, UnitKind.AirDefense);

        Assert.Equal("{\"cards\":[0,7,1,2,3,4,5,6]}", Stored(BraskDeckLoadout.SaveKey));
    }

    [Fact]
    public void A_broken_card_list_is_replaced_by_the_default_before_a_card_is_set()
    {
        var loadout = new BraskDeckLoadout { cards = [UnitKind.Tank] };

        // The one-card list is first replaced by the default, where Tank is in slot 2, so slot 0
        // then refuses it. Nothing is saved, and the repaired list stays in memory.
        loadout.SetCard(0, UnitKind.Tank);

        Assert.Equal(DefaultCards, loadout.cards);
        Assert.Equal(0, store.FlushCount);
    }

    /// <summary>
    /// Builds a new array on each use, so a loadout changed in one test can't alter what another
    /// expects.
    /// </summary>
    private static UnitKind[] DefaultCards =>
    [
        UnitKind.Infantry, UnitKind.Sniper, UnitKind.Tank, UnitKind.Helicopter,
        UnitKind.ArmoredVehicle, UnitKind.Drone, UnitKind.AirDefense, UnitKind.MissileStrike,
    ];
}
