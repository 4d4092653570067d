namespace BraskGame;

/// <summary>The one line about the connection that the screens show, and who hears when it changes.</summary>
internal sealed class BraskOnlineStatusLine
{
    public string Text { get; private set; } = BraskOnlineStatus.Connecting;

    public event Action<string>? Changed;

    /// <summary>Sets the line (none reads as empty) and announces it.</summary>
    public void Set(string? value)
    {
        Text = value ?? "";
        Changed?.Invoke(Text);
    }
}
