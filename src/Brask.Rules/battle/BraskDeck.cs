namespace BraskGame;

/// <summary>
/// The local player's card rotation: a hand of up to four cards and a queue behind it. A played
/// card goes to the back of the queue and the front of the queue takes its hand slot.
/// </summary>
public sealed class BraskDeck
{
    public const int HandSize = BraskCards.HandSize;

    private readonly Queue<UnitKind> queue = new();
    private readonly List<UnitKind> hand = new(HandSize);

    public BraskDeck(IEnumerable<UnitKind>? cards)
    {
        if (cards != null)
            foreach (var card in cards) queue.Enqueue(card);
        while (hand.Count < HandSize && queue.Count > 0) hand.Add(queue.Dequeue());
    }

    /// <summary>The live hand; a card's index is its slot.</summary>
    public IReadOnlyList<UnitKind> Hand => hand;

    /// <summary>The waiting cards, front first.</summary>
    public IReadOnlyCollection<UnitKind> Queue => queue;

    public UnitKind NextCard => queue.Count > 0 ? queue.Peek() : UnitKind.Infantry;

    public bool Contains(UnitKind kind) => SlotOf(kind) >= 0;

    /// <summary>Plays a card from the hand; false when the hand does not hold it.</summary>
    public bool Cycle(UnitKind used)
    {
        int slot = SlotOf(used);
        if (slot < 0) return false;
        queue.Enqueue(used);
        hand[slot] = queue.Dequeue();
        return true;
    }

    private int SlotOf(UnitKind kind)
    {
        for (int i = 0; i < hand.Count; i++)
            if (hand[i] == kind) return i;
        return -1;
    }
}
