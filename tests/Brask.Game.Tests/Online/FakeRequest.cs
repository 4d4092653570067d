namespace BraskGame.Tests.Online;

/// <summary>One request as the fake server received it.</summary>
public sealed record FakeRequest(string Method, string Path, string RawUrl, string? Authorization, string? ContentType, string Body)
{
    public string Route => Method + " " + Path;
}
