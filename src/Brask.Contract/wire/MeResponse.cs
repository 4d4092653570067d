namespace BraskGame;

/// <summary>The answer of the profile calls: the player as the server now holds it.</summary>
internal sealed class MeResponse
{
    public BraskOnlinePlayer? player;
}
