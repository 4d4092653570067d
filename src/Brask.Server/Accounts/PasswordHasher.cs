using System.Security.Cryptography;
using System.Text;

namespace BraskGame.Server;

/// <summary>PBKDF2-SHA256 with a random salt per user, compared in constant time.</summary>
internal sealed class PasswordHasher(int iterations)
{
    public const int MinimumLength = 8;
    public const int MaximumLength = 256;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    private readonly Lazy<PasswordHash> decoy = new(() => Derive("decoy password", RandomNumberGenerator.GetBytes(SaltBytes), iterations));

    public PasswordHash Hash(string password) => Derive(password, RandomNumberGenerator.GetBytes(SaltBytes), iterations);

    public static bool Verify(string password, PasswordHash stored)
    {
        byte[] candidate = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), stored.Salt, stored.Iterations, HashAlgorithmName.SHA256, stored.Hash.Length);
        return CryptographicOperations.FixedTimeEquals(candidate, stored.Hash);
    }

    /// <summary>Spends the same work as a real check, so an unknown e-mail takes as long as a wrong password.</summary>
    public bool VerifyDecoy(string password)
    {
        Verify(password, decoy.Value);
        return false;
    }

    private static PasswordHash Derive(string password, byte[] salt, int iterations) =>
        new(Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes), salt, iterations);
}
