namespace BraskGame.Server;

internal enum SeatOutcome
{
    Win,
    Loss,
    Draw,
}
