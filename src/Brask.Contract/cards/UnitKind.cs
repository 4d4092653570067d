namespace BraskGame;

/// <summary>One kind per card. The member names are also the card names on the wire and on screen.</summary>
public enum UnitKind
{
    Infantry = 0,
    Sniper = 1,
    Tank = 2,
    Helicopter = 3,
    ArmoredVehicle = 4,
    Drone = 5,
    MissileStrike = 6,
    AirDefense = 7,
}
