namespace BraskGame;

/// <summary>One card of the collection: its level and the spare copies that pay for upgrades.</summary>
public sealed class CardProgress
{
    public UnitKind kind = UnitKind.Infantry;
    public int level = BraskCards.StartLevel;
    public int copies = BraskCards.StartCopies;
}
