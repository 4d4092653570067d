namespace BraskGame;

/// <summary>The player leaves the running match; the server ends it at once as this side's forfeit.</summary>
internal sealed class ForfeitRequest
{
    public string type = "forfeit";
}
