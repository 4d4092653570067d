namespace BraskGame;

/// <summary>
/// The battlefield's ground in the local frame (the server's frame is the first player's): its
/// extent and the halves. A side deploys units only on its own half.
/// </summary>
public static class BraskArena
{
    /// <summary>Half the ground across (x) and along (z); no play lands beyond it.</summary>
    public const float HalfWidth = 7.4f;
    public const float HalfLength = 12.9f;

    /// <summary>The local player's half ends here: a play of its own needs z at most this.</summary>
    public const float LocalHalfLimitZ = -0.6f;
}
