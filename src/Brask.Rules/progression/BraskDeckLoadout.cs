using BraskGame.Platform;

namespace BraskGame;

/// <summary>The eight cards that the deck pages list, in their order; stored whole under <see cref="SaveKey"/>.</summary>
public sealed class BraskDeckLoadout
{
    public const string SaveKey = "brask.deck.loadout.v1";

    public const int SlotCount = 8;

    public UnitKind[] cards = DefaultCards();

    /// <summary>The saved loadout, or a new one when nothing usable is stored; repeats and unknown kinds are kept.</summary>
    public static BraskDeckLoadout Load()
    {
        var text = Engine.Preferences.GetString(SaveKey, "");
        if (!JsonFields.TryRead<BraskDeckLoadout>(text, out var stored, out _)) return new BraskDeckLoadout();
        if (stored.cards == null || stored.cards.Length != SlotCount) return new BraskDeckLoadout();
        return stored;
    }

    public void Save()
    {
        Engine.Preferences.SetString(SaveKey, JsonFields.Write(this));
        Engine.Preferences.Flush();
    }

    /// <summary>Puts a card into a slot unless another slot holds it already; nothing is ever swapped.</summary>
    public void SetCard(int slot, UnitKind kind)
    {
        if (cards == null || cards.Length != SlotCount) cards = DefaultCards();
        if (slot < 0 || slot >= cards.Length) return;
        if (HoldsElsewhere(kind, slot)) return;
        cards[slot] = kind;
        Save();
    }

    private bool HoldsElsewhere(UnitKind kind, int slot)
    {
        for (var other = 0; other < cards.Length; other++)
        {
            if (other != slot && cards[other] == kind) return true;
        }
        return false;
    }

    private static UnitKind[] DefaultCards() =>
    [
        UnitKind.Infantry,
        UnitKind.Sniper,
        UnitKind.Tank,
        UnitKind.Helicopter,
        UnitKind.ArmoredVehicle,
        UnitKind.Drone,
        UnitKind.AirDefense,
        UnitKind.MissileStrike,
    ];
}
