using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The two players' origins for the current battle. It keeps copies, so later changes to the
/// records they came from do not reach the battle's banner.
/// </summary>
public sealed class BraskMatchIdentity : Component
{
    private const string BadgeSeparator = " • ";

    public PlayerGeoIdentity? LocalPlayer { get; private set; }

    public PlayerGeoIdentity? RemotePlayer { get; private set; }

    public static PlayerGeoIdentity? Clone(PlayerGeoIdentity? source)
    {
        if (source == null) return null;
        return new PlayerGeoIdentity
        {
            countryName = source.countryName,
            countryCode = source.countryCode,
            regionName = source.regionName,
            cityName = source.cityName,
        };
    }

    public void SetLocal(PlayerGeoIdentity? identity) => LocalPlayer = Clone(identity);

    public void SetRemote(PlayerGeoIdentity? identity) => RemotePlayer = Clone(identity);

    public string GetVersusLabel() =>
        LocalPlayer != null && RemotePlayer != null ? BraskGeoIdentity.ResolveVersusLocation(LocalPlayer, RemotePlayer) : "";

    public string GetLocalBadge() => BadgeOf(LocalPlayer);

    public string GetRemoteBadge() => BadgeOf(RemotePlayer);

    private static string BadgeOf(PlayerGeoIdentity? player) =>
        player == null || !player.HasCountry ? "" : player.DisplayCountry + BadgeSeparator + player.DisplayRegion;
}
