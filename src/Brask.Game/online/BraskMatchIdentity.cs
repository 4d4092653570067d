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

    /// <summary>The local player's display name; empty until set.</summary>
    public string LocalName { get; private set; } = "";

    /// <summary>The rival's display name; empty until set.</summary>
    public string RemoteName { get; private set; } = "";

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

    public void SetNames(string? local, string? remote)
    {
        LocalName = (local ?? "").Trim();
        RemoteName = (remote ?? "").Trim();
    }

    /// <summary>The local side's header line: the side's label, the name and the badge, each only when known ("YOU • Ann • Egypt • Cairo").</summary>
    public string GetLocalLine(string label, string separator) => SideLine(label, separator, LocalName, GetLocalBadge());

    public string GetRemoteLine(string label, string separator) => SideLine(label, separator, RemoteName, GetRemoteBadge());

    /// <summary>The label, then the name and the badge joined by " • " — the parts that are known, with no separator left dangling.</summary>
    public static string SideLine(string label, string separator, string? name, string? badge)
    {
        string known = Join(name, badge);
        return known.Length == 0 ? label : label + separator + known;
    }

    private static string Join(string? name, string? badge)
    {
        bool hasName = !PlayerGeoIdentity.IsBlank(name), hasBadge = !PlayerGeoIdentity.IsBlank(badge);
        if (hasName && hasBadge) return name!.Trim() + BadgeSeparator + badge!.Trim();
        return hasName ? name!.Trim() : hasBadge ? badge!.Trim() : "";
    }

    public string GetVersusLabel() =>
        LocalPlayer != null && RemotePlayer != null ? BraskGeoIdentity.ResolveVersusLocation(LocalPlayer, RemotePlayer) : "";

    public string GetLocalBadge() => BadgeOf(LocalPlayer);

    public string GetRemoteBadge() => BadgeOf(RemotePlayer);

    private static string BadgeOf(PlayerGeoIdentity? player) =>
        player == null || !player.HasCountry ? "" : player.DisplayCountry + BadgeSeparator + player.DisplayRegion;
}
