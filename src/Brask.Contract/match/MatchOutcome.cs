namespace BraskGame;

/// <summary>How a match ended, always seen from the local player's side.</summary>
public enum MatchOutcome
{
    LocalWin = 0,
    RemoteWin = 1,
    Draw = 2,
}
