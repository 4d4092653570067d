namespace BraskGame.Server;

/// <summary>
/// One player's cards in a match, kept as the client keeps them: a hand of four drawn from the
/// battle deck, and a queue. A played card goes to the back of the queue and the front card takes
/// its slot, so the server and the client agree on the hand after every accepted play.
/// </summary>
internal sealed class CardHand
{
    public const int Size = BraskCards.HandSize;

    /// <summary>The battle deck every client builds its rotation from, in order.</summary>
    public static IReadOnlyList<string> BattleDeck { get; } = BraskCards.Deck.Select(kind => kind.ToString()).ToArray();

    private readonly string[] hand = new string[Size];
    private readonly Queue<string> waiting = new();

    public CardHand()
    {
        for (int i = 0; i < BattleDeck.Count; i++)
        {
            if (i < Size) hand[i] = BattleDeck[i];
            else waiting.Enqueue(BattleDeck[i]);
        }
    }

    public IReadOnlyList<string> Cards => hand;

    public bool Contains(string? card) => card is not null && Array.IndexOf(hand, card) >= 0;

    /// <summary>Moves a played card to the back of the queue and fills its slot; false when it is not in the hand.</summary>
    public bool Cycle(string card)
    {
        int slot = Array.IndexOf(hand, card);
        if (slot < 0) return false;
        waiting.Enqueue(card);
        hand[slot] = waiting.Dequeue();
        return true;
    }
}
