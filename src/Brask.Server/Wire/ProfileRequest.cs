namespace BraskGame.Server;

internal sealed class ProfileRequest
{
    public string? DisplayName { get; set; }
    public string? CountryCode { get; set; }
    public string? CountryName { get; set; }
    public string? RegionName { get; set; }
    public string? CityName { get; set; }
}
