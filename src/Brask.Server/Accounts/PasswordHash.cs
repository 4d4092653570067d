namespace BraskGame.Server;

internal sealed record PasswordHash(byte[] Hash, byte[] Salt, int Iterations);
