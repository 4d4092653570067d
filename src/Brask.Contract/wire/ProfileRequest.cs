namespace BraskGame;

internal sealed class ProfileRequest
{
    public string? displayName;
    public string? countryCode;
    public string? countryName;
    public string? regionName;
    public string? cityName;
}
