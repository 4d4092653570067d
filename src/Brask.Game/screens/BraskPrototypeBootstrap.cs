using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// Turns the scene into one battle and carries it from the first frame to the booked result.
/// It stays disabled while the menus show; the front end enables it to start a battle.
/// </summary>
public sealed partial class BraskPrototypeBootstrap : Component
{
    public BraskMatchController? match;
    public BraskGeoIdentity? geo;
    public BraskMatchIdentity? matchIdentity;
    public BraskFrontEnd? frontEnd;
    public IBraskOnlineClient? online;
    public Camera? cam;
    public bool onlineMode;
    public bool resultRecorded;
    public bool remoteIdentitySeeded;
    public string cardRewardMessage = "";

    /// <summary>True while the canvas UI draws the battle; the immediate-mode HUD then draws nothing.</summary>
    public bool ModernUiActive { get; set; }
}
