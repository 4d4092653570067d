namespace BraskGame;

/// <summary>The body and status code (0 when no answer came) of one REST call, filled in when it ends.</summary>
internal sealed class RestAnswer
{
    public string Body { get; private set; } = "";
    public long Status { get; private set; }
    public bool Succeeded => Status >= 200 && Status <= 299;

    public void Keep(string body, long status)
    {
        Body = body ?? "";
        Status = status;
    }
}
