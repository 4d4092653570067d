/*
 * Checks how the card collection is written to the store, read back and combined with server
 * values. ProgressionStore provides the store, its flush count and Stored, which gives the raw
 * text under a key. Loading never writes, so a text that can't be used stays in place until
 * something saves. Each Load gives a separate copy, and a save replaces the whole document with
 * that copy.
 */
namespace BraskGame.Tests.Progression;

public sealed class CardCollectionStorageTests : ProgressionStore
{
    /// <summary>
    /// Compared character by character, so the order of the fields and cards and the lack of spaces
    /// are part of the stored format. The eight kinds are stored as numbers, each at level 1 with 5
    /// copies.
    /// </summary>
    private const string NewDocument =
        "{\"cards\":[{\"kind\":0,\"level\":1,\"copies\":5},{\"kind\":1,\"level\":1,\"copies\":5},{\"kind\":2,\"level\":1,\"copies\":5},{\"kind\":3,\"level\":1,\"copies\":5},{\"kind\":4,\"level\":1,\"copies\":5},{\"kind\":5,\"level\":1,\"copies\":5},{\"kind\":6,\"level\":1,\"copies\":5},{\"kind\":7,\"level\":1,\"copies\":5}]}";

    [Fact]
    public void A_new_collection_is_stored_as_the_documented_text_and_flushed()
    {
        BraskCardCollection.Load().Save();

        Assert.Equal(NewDocument, Stored(BraskCardCollection.SaveKey));
        Assert.Equal(1, store.FlushCount);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("{\"cards\":[]}")]
    [InlineData("{\"cards\":null}")]
    [InlineData("{\"cards\":[null]}")]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"cards\":[{\"kind\":0,\"level\":1,\"copies\":5}")]
    [InlineData("{\"cards\":[{\"kind\":\"Tank\"}]}")]
    [InlineData("{\"cards\":[{\"kind\":2,\"level\":2.5}]}")]
    [InlineData("{\"cards\":[{\"kind\":9999999999}]}")]
    public void Unusable_documents_load_as_a_new_collection_and_stay_stored_until_the_next_save(string? text)
    {
        // A null row leaves the key unwritten; Stored then reports it as "<absent>".
        if (text != null) store.SetString(BraskCardCollection.SaveKey, text);

        var collection = BraskCardCollection.Load();

        Assert.Equal(Enum.GetValues<UnitKind>(), collection.cards.Select(card => card.kind));
        // One bad entry spoils the whole document: a kind given as text, a level of 2.5 or a
        // number too large for the field gives a new collection, not a partly read one.
        Assert.All(collection.cards, card => Assert.Equal((1, 5), (card.level, card.copies)));
        Assert.Equal(text ?? "<absent>", Stored(BraskCardCollection.SaveKey));
        Assert.Equal(0, store.FlushCount);

        collection.Save();
        Assert.Equal(NewDocument, Stored(BraskCardCollection.SaveKey));
    }

    [Fact]
    public void A_partial_collection_loads_unchanged_and_the_missing_kinds_cannot_be_upgraded_scaled_or_synced()
    {
        store.SetString(BraskCardCollection.SaveKey, "{\"cards\":[{\"kind\":2,\"level\":3,\"copies\":9},{\"kind\":5,\"level\":2,\"copies\":1}]}");
        var player = new BraskPlayerProgress { coins = 100000 };

        var collection = BraskCardCollection.Load();

        Assert.Equal([UnitKind.Tank, UnitKind.Drone], collection.cards.Select(card => card.kind));
        // A kind without a card costs int.MaxValue in coins and in copies, so the 100000 coins
        // here cannot buy the upgrade and none are taken.
        Assert.Equal(int.MaxValue, collection.UpgradeCoinCost(UnitKind.Sniper));
        Assert.Equal(int.MaxValue, collection.UpgradeCopyCost(UnitKind.Sniper));
        Assert.Equal(450, collection.UpgradeCoinCost(UnitKind.Tank));
        Assert.False(collection.TryUpgrade(UnitKind.Sniper, player));
        Assert.Equal(100000, player.coins);
        Assert.Equal(UnitStats.Create(UnitKind.Sniper), collection.ApplyLevel(UnitStats.Create(UnitKind.Sniper)));
        // Server values update a card that is present but do not add a missing one, so the length
        // stays at 2.
        collection.ApplyServerCard(UnitKind.Sniper, 4, 4);
        Assert.Null(collection.Get(UnitKind.Sniper));
        Assert.Equal(2, collection.cards.Length);
    }

    [Fact]
    public void Fields_missing_from_a_stored_entry_take_a_new_card_s_values_and_nulls_in_the_list_are_dropped()
    {
        // The null is dropped and two cards remain. The entry with only a kind gets level 1 and 5
        // copies. The last one has no kind and so becomes kind 0, Infantry, at level 4, while its
        // unknown field is ignored.
        store.SetString(BraskCardCollection.SaveKey, "{\"cards\":[null,{\"kind\":3},{\"level\":4,\"extra\":true}]}");

        var collection = BraskCardCollection.Load();

        Assert.Equal(2, collection.cards.Length);
        var helicopter = collection.Get(UnitKind.Helicopter)!;
        Assert.Equal((1, 5), (helicopter.level, helicopter.copies));
        Assert.Equal(4, collection.Get(UnitKind.Infantry)!.level);
    }

    [Fact]
    public void An_entry_of_an_unknown_kind_is_kept_and_scales_the_fallback_numbers_of_that_kind()
    {
        store.SetString(BraskCardCollection.SaveKey, "{\"cards\":[{\"kind\":9,\"level\":2,\"copies\":0}]}");

        var collection = BraskCardCollection.Load();
        var scaled = collection.ApplyLevel(UnitStats.Create((UnitKind)9));

        // A number outside the enum is no reason to reject the document, and the other kinds are
        // not filled in beside it.
        Assert.Equal((UnitKind)9, collection.cards[0].kind);
        Assert.Equal(108f, scaled.maxHealth, 3);
        Assert.Equal(21.6f, scaled.damage, 3);
        Assert.Null(collection.Get(UnitKind.Infantry));
    }

    [Fact]
    public void Server_values_are_raised_to_level_one_and_zero_copies_and_are_not_saved_by_themselves()
    {
        var collection = BraskCardCollection.Load();

        // Level 0 becomes 1 and -3 copies become 0, while 6 and 11 pass through as they are.
        collection.ApplyServerCard(UnitKind.Tank, 0, -3);
        collection.ApplyServerCard(UnitKind.Drone, 6, 11);

        Assert.Equal((1, 0), (collection.Get(UnitKind.Tank)!.level, collection.Get(UnitKind.Tank)!.copies));
        Assert.Equal((6, 11), (collection.Get(UnitKind.Drone)!.level, collection.Get(UnitKind.Drone)!.copies));
        Assert.Equal(0, store.FlushCount);
        // The caller has to save; until then the server's values exist in memory only.
        Assert.False(store.HasKey(BraskCardCollection.SaveKey));
    }

    [Fact]
    public void Two_holders_each_save_their_whole_copy_and_the_last_save_wins()
    {
        var menu = BraskCardCollection.Load();
        var battle = BraskCardCollection.Load();

        // This stores 9 tank copies. The battle's copy was loaded earlier and still has 5, so its
        // save writes tank 5 and drone 5 + 2 = 7 over the menu's document.
        menu.AddCopies(UnitKind.Tank, 4);
        battle.AddCopies(UnitKind.Drone, 2);

        var reloaded = BraskCardCollection.Load();
        Assert.Equal(5, reloaded.Get(UnitKind.Tank)!.copies);
        Assert.Equal(7, reloaded.Get(UnitKind.Drone)!.copies);
    }
}
