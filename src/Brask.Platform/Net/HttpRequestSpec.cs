namespace BraskGame.Platform;

/// <summary>One HTTP request: method, address, headers, UTF-8 body and a whole-request timeout.</summary>
public sealed class HttpRequestSpec
{
    public string Method = "GET";
    public string Url = "";
    public List<KeyValuePair<string, string>> Headers = new();
    public string? Body;
    public string ContentType = "application/json";
    public float TimeoutSeconds = 10f;
}
