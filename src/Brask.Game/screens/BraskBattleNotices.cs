using System.Globalization;
using System.Numerics;

namespace BraskGame;

/// <summary>
/// The short notice of the last refused tap: its text above the card bar, a marker where the tap
/// was, and the energy gauge blinking when energy was short. Times are the frame clock's real time.
/// </summary>
public sealed class BraskBattleNotices
{
    public const float MessageSeconds = 2.2f;
    public const float MarkerSeconds = 1.0f;
    public const float EnergyFlashSeconds = 1.0f;
    public const float EnergyBlinkSeconds = 0.125f;

    private float refusedAt = float.NegativeInfinity;
    private bool energyShort;

    public string Message { get; private set; } = "";
    public DeployRefusal Reason { get; private set; }

    /// <summary>Where the refused tap was, in screen pixels from the top-left; none for a refusal with no tap.</summary>
    public Vector2? Marker { get; private set; }

    public void Refuse(DeployRefusal reason, string message, Vector2? marker, float now)
    {
        Reason = reason;
        Message = message;
        Marker = marker;
        refusedAt = now;
        energyShort = reason == DeployRefusal.NotEnoughEnergy;
        BraskAudio.Instance?.PlayRefusal();
    }

    public bool MessageVisible(float now) => now - refusedAt < MessageSeconds;

    public bool MarkerVisible(float now) => Marker.HasValue && now - refusedAt < MarkerSeconds;

    /// <summary>True in the lit half of each blink while the gauge flashes for short energy.</summary>
    public bool EnergyFlashOn(float now)
    {
        float age = now - refusedAt;
        return energyShort && age < EnergyFlashSeconds && (int)(age / EnergyBlinkSeconds) % 2 == 0;
    }

    /// <summary>What the player reads for a refusal: why, and what to do instead.</summary>
    public static string TextFor(DeployRefusal reason, int cost, float secondsToStart, string serverReason) => reason switch
    {
        DeployRefusal.NotEnoughEnergy => string.Create(CultureInfo.InvariantCulture, $"NOT ENOUGH ENERGY • {cost} NEEDED"),
        DeployRefusal.RivalHalf => "DEPLOY ON YOUR SIDE OF THE RIVER",
        DeployRefusal.CardBar => "TAP THE FIELD ABOVE THE CARD BAR",
        DeployRefusal.OffField => "TAP ON THE BATTLEFIELD",
        DeployRefusal.CardNotInHand => "PICK A CARD FROM YOUR HAND",
        DeployRefusal.NotStarted => string.Create(CultureInfo.InvariantCulture, $"PLAY OPENS IN {Math.Max(1, (int)MathF.Ceiling(secondsToStart))}s"),
        DeployRefusal.NotConnected => "NOT CONNECTED TO THE SERVER • PLAY NOT SENT",
        DeployRefusal.ServerRejected => "SERVER REFUSED THE PLAY: " + (string.IsNullOrWhiteSpace(serverReason) ? "NO REASON GIVEN" : serverReason.Trim()),
        _ => "",
    };
}
