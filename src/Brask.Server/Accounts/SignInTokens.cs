using System.Security.Cryptography;
using System.Text;

namespace BraskGame.Server;

/// <summary>256-bit random bearer tokens; only their SHA-256 digests are ever stored.</summary>
internal static class SignInTokens
{
    public const int MaximumLength = 128;

    public static string Create() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))
        .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[] Digest(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
