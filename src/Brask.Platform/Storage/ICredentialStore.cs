namespace BraskGame.Platform;

/// <summary>Holds one secret (the sign-in token) where only the user can read it.</summary>
public interface ICredentialStore
{
    /// <summary>The stored secret, or empty when there is none or it cannot be read.</summary>
    string Read();
    void Write(string secret);
    void Clear();
}
