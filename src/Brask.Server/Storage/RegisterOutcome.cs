namespace BraskGame.Server;

internal enum RegisterOutcome
{
    Registered,
    AlreadyRegistered,
    EmailTaken,
}
