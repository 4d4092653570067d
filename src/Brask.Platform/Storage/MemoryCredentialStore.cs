namespace BraskGame.Platform;

public sealed class MemoryCredentialStore : ICredentialStore
{
    private string secret = "";

    public string Read() => secret;

    public void Write(string value) => secret = value ?? "";

    public void Clear() => secret = "";
}
