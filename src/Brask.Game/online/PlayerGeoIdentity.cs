namespace BraskGame;

/// <summary>Where one player plays from. A blank text (absent, empty or whitespace) counts as unknown.</summary>
public sealed class PlayerGeoIdentity
{
    public const string UnknownCountry = "Unknown";

    public string countryName = "";
    public string countryCode = "";
    public string regionName = "";
    public string cityName = "";

    public bool HasCountry => !IsBlank(countryCode) || !IsBlank(countryName);

    public string DisplayCountry => IsBlank(countryName) ? UnknownCountry : countryName;

    public string DisplayRegion => IsBlank(regionName) ? DisplayCountry : regionName;

    internal static bool IsBlank(string? text) => string.IsNullOrWhiteSpace(text);
}
