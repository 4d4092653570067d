using BraskGame.Platform;

namespace BraskGame.Bench;

/// <summary>
/// A battle HUD's worth of immediate-mode GUI over the field: clock, energy, unit count and a
/// card bar of four buttons. Texts are made once and picked by value, as a HUD that allocates
/// nothing per frame does.
/// </summary>
internal sealed class BenchHud : Component
{
    private static readonly string[] Seconds = Enumerable.Range(0, 181).Select(s => $"{s / 60}:{s % 60:00}").ToArray();
    private static readonly string[] Energy = Enumerable.Range(0, 11).Select(e => $"ENERGY {e}/10").ToArray();
    private static readonly string[] Units = Enumerable.Range(0, 101).Select(u => $"UNITS {u}").ToArray();
    private static readonly string[] Cards = ["INFANTRY", "TANK", "DRONE", "MISSILE"];

    public BraskMatchController? match;
    public UnitKeeper? keeper;

    protected override void OnGui()
    {
        float width = Input.ScreenWidth;
        float height = Input.ScreenHeight;
        Gui.Box(new Rect(8f, 8f, width - 16f, 44f), "");
        int seconds = match == null ? 0 : Math.Clamp((int)MathF.Min(match.RemainingTime, 180f), 0, 180);
        Gui.Label(new Rect(18f, 18f, 120f, 24f), Seconds[seconds]);
        int energy = match == null ? 0 : Math.Clamp((int)match.playerEnergy, 0, 10);
        Gui.Label(new Rect(width * 0.5f - 60f, 18f, 120f, 24f), Energy[energy]);
        int units = keeper == null ? 0 : Math.Clamp(keeper.LiveUnits, 0, 100);
        Gui.Label(new Rect(width - 130f, 18f, 120f, 24f), Units[units]);
        float cardWidth = (width - 50f) / 4f;
        for (int i = 0; i < Cards.Length; i++)
            Gui.Button(new Rect(10f + i * (cardWidth + 10f), height - 130f, cardWidth, 110f), Cards[i]);
    }
}
