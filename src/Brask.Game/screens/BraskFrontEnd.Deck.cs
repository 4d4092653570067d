using BraskGame.Platform;

namespace BraskGame;

/// <summary>The deck and collection page: the eight loadout cards with their levels, copies and upgrades.</summary>
public sealed partial class BraskFrontEnd
{
    private const string UpgradeHint = "Upgrades increase Health and Damage by 8% per level.";
    private UnitKind? deckResultKind;
    private bool deckResultOk;

    /// <summary>The card the last upgrade result belongs to; none before the first or while it is under way.</summary>
    public UnitKind? DeckResultKind => deckResultKind;

    /// <summary>True when the last upgrade went through.</summary>
    public bool DeckResultOk => deckResultOk;

    private readonly BraskCachedText<(UnitKind Kind, int Level, int Energy, int Copies)>[] cardTexts =
        NewSlotTexts<(UnitKind Kind, int Level, int Energy, int Copies)>(static v => $"{v.Kind}\nLv.{v.Level}  Energy {v.Energy}\nCards {v.Copies}");
    private readonly BraskCachedText<(int Coins, int Copies)>[] upgradeTexts =
        NewSlotTexts<(int Coins, int Copies)>(static v => $"UPGRADE {v.Coins}c / {v.Copies} cards");

    /// <summary>Where the card box of loadout slot <paramref name="slot"/> sits: four to a row.</summary>
    public static Rect DeckSlotRect(float cx, int slot) =>
        new(cx - 350f + slot % 4 * 175f, 195f + slot / 4 * 150f, 160f, 125f);

    private void DrawDeckBuilder(float cx)
    {
        Gui.Box(new Rect(cx - 390f, 135f, 780f, 455f), "DECK & CARD COLLECTION");
        var cards = Loadout.cards ?? [];
        for (int slot = 0; slot < cards.Length; slot++) DrawDeckCard(cx, slot, cards[slot]);
        Gui.Label(new Rect(cx - 330f, 505f, 660f, 30f), string.IsNullOrWhiteSpace(deckMessage) ? UpgradeHint : deckMessage);
        DrawBack(cx, 545f, 40f);
    }

    private void DrawDeckCard(float cx, int slot, UnitKind kind)
    {
        var record = Collection.Get(kind);
        int level = record?.level ?? 1;
        int copies = record?.copies ?? 0;
        var box = DeckSlotRect(cx, slot);
        int textSlot = slot % cardTexts.Length;
        Gui.Box(box, cardTexts[textSlot].For((kind, level, UnitStats.Create(kind).energyCost, copies)));
        Gui.DrawTexture(new Rect(box.X + 8f, box.Y + 8f, 144f, 62f), FindCardArt(kind));
        int coinCost = Collection.UpgradeCoinCost(kind), copyCost = Collection.UpgradeCopyCost(kind);
        string upgrade = upgradeTexts[textSlot].For((coinCost, copyCost));
        Gui.Dimmed = Progress.coins < coinCost || copies < copyCost;
        if (Gui.Button(new Rect(box.X + 10f, box.Y + 78f, 140f, 36f), upgrade)) UpgradeCard(kind);
        Gui.Dimmed = false;
        if (deckResultKind == kind && deckMessage.Length > 0) DrawCardResult(box);
    }

    // The result of the last upgrade, in small print under its card.
    private const int CardResultFontSize = 13;

    private void DrawCardResult(Rect box)
    {
        int labelSize = Gui.Skin.LabelFontSize;
        Gui.Skin.LabelFontSize = CardResultFontSize;
        Gui.Label(new Rect(box.X - 4f, box.Y + box.Height - 2f, box.Width + 8f, 30f), deckMessage);
        Gui.Skin.LabelFontSize = labelSize;
    }

    /// <summary>
    /// Upgrades a card on the server when signed in, else from the local records, and says how it went
    /// in <see cref="DeckMessage"/>, for the card <see cref="DeckResultKind"/>: its new level, or what is
    /// missing with the amounts. <paramref name="done"/> runs once the result is there.
    /// </summary>
    public void UpgradeCard(UnitKind kind, Action? done = null)
    {
        deckResultKind = kind;
        if (Online is { IsAuthenticated: true } client)
        {
            deckMessage = "Upgrading...";
            deckResultOk = true;
            client.UpgradeCard(kind, (ok, message) =>
            {
                ReloadRecords();
                deckResultOk = ok;
                // The server's refusal names gold and copies at length; the records it sent back say the same shorter.
                deckMessage = ok ? Upgraded(kind) : BraskUpgradeRefusal.For(Collection, Progress, kind) ?? message;
                done?.Invoke();
            });
            return;
        }
        string? refusal = BraskUpgradeRefusal.For(Collection, Progress, kind);
        deckResultOk = refusal == null && Collection.TryUpgrade(kind, Progress);
        deckMessage = deckResultOk ? Upgraded(kind) : refusal ?? UpgradeFailedText;
        done?.Invoke();
    }

    private const string UpgradeFailedText = "Upgrade failed";

    private string Upgraded(UnitKind kind) => $"{kind} upgraded to Lv.{Collection.Get(kind)?.level ?? 1}";

    private static BraskCachedText<T>[] NewSlotTexts<T>(Func<T, string> format) where T : IEquatable<T>
    {
        var texts = new BraskCachedText<T>[BraskDeckLoadout.SlotCount];
        for (int i = 0; i < texts.Length; i++) texts[i] = new BraskCachedText<T>(format);
        return texts;
    }
}
