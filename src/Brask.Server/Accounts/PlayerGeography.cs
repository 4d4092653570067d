namespace BraskGame.Server;

internal sealed record PlayerGeography(string CountryCode, string CountryName, string RegionName, string CityName);
