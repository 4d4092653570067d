namespace BraskGame;

/// <summary>The IP-geolocation service's answer about the caller's own address; keys are snake_case.</summary>
internal sealed class GeoLookupResponse
{
    public bool success;
    public string? country;
    public string? country_code;
    public string? region;
    public string? city;
}
