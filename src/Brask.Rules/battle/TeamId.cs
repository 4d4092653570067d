namespace BraskGame;

/// <summary>The two sides of a battle. The local player always holds the negative-z half.</summary>
public enum TeamId
{
    Local = 0,
    Remote = 1,
}
