using System.Numerics;

namespace BraskGame;

/// <summary>
/// What one lane (one half of the field's width) shows an opponent: the rival's units that have
/// crossed toward it, its own units that stand up to them, and the towers on either side.
/// Values are energy costs weighted by the health fraction left.
/// </summary>
public sealed class BraskLaneReading
{
    /// <summary>-1 for the left lane (negative x), +1 for the right one.</summary>
    public int side;
    public float groundThreat;
    public float airThreat;
    public float groundThreatHealth;
    /// <summary>The rival's ground unit deepest in the own half, and its air counterpart.</summary>
    public Vector3 groundLead;
    public Vector3 airLead;
    public bool hasGroundLead;
    public bool hasAirLead;
    /// <summary>Own units near the leads that can hit them.</summary>
    public float groundDefence;
    public float airDefence;
    /// <summary>Own units past the river in this lane.</summary>
    public float pushStrength;
    public BraskBuilding? ownTower;
    public BraskBuilding? rivalTower;

    public void Clear()
    {
        groundThreat = airThreat = groundThreatHealth = 0f;
        groundDefence = airDefence = pushStrength = 0f;
        hasGroundLead = hasAirLead = false;
        groundLead = airLead = Vector3.Zero;
        ownTower = rivalTower = null;
    }
}
