namespace BraskGame.Server;

internal sealed record StoredCredentials(string PlayerId, PasswordHash Password);
