namespace BraskGame;

/// <summary>Air units fly straight over the river; ground units cross it at the bridges.</summary>
public enum MovementClass
{
    Ground = 0,
    Air = 1,
}
