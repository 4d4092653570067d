using System.Diagnostics;
using System.Numerics;
using BraskGame.Platform.Tests;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// Plays one side of an online battle in one game window as a person would: picks a card of the
/// hand it can afford, clicks it, and clicks a point of its own half of one lane. It keeps the hand
/// and the energy as the battle does (every client rotates the same deck; energy grows from the
/// start at the battle's rate), counted from when the battle was first seen, a little after it
/// began, so that it never asks for more than there is.
/// </summary>
internal sealed class LanePlayer(GameWindow window, X11Pointer pointer, Vector3 ground)
{
    // Taps wait for a little more than the card's cost, for the frames between the count and the game's own.
    private const float Margin = 0.4f;

    private readonly BraskDeck hand = new(BraskCards.Deck);
    private readonly Stopwatch sinceStart = Stopwatch.StartNew();
    private float energy = BraskMatchRules.StartEnergy;
    private double energyAt;

    public int Plays { get; private set; }

    /// <summary>Plays the first card of the hand that the energy pays for; false when none is affordable yet.</summary>
    public bool TryPlay()
    {
        UpdateEnergy();
        for (int slot = 0; slot < hand.Hand.Count; slot++)
        {
            var card = hand.Hand[slot];
            int cost = UnitStats.Create(card).energyCost;
            if (cost + Margin > energy) continue;
            window.Click(pointer, GameWindowLayout.CardPoint(GameWindow.Width, GameWindow.Height, slot));
            window.Click(pointer, GroundPoint);
            energy -= cost;
            hand.Cycle(card);
            Plays++;
            return true;
        }
        return false;
    }

    private Vector2 GroundPoint
    {
        get
        {
            var point = GameWindowLayout.BattleCamera(GameWindow.Width, GameWindow.Height).WorldToScreenPoint(ground);
            return new Vector2(point.X, point.Y);
        }
    }

    public float SecondsSinceStart => (float)sinceStart.Elapsed.TotalSeconds;

    // Energy grows at the base rate up to the maximum; these battles end before the minute of double energy.
    private void UpdateEnergy()
    {
        double now = sinceStart.Elapsed.TotalSeconds;
        energy = MathF.Min(BraskMatchRules.MaxEnergy, energy + BraskMatchRules.EnergyPerSecond * (float)(now - energyAt));
        energyAt = now;
    }
}
