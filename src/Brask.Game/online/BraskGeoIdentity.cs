using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The device's location, looked up once per run from an IP-geolocation service and cached in the
/// preferences so that the last known location is there at once on the next start.
/// </summary>
public sealed class BraskGeoIdentity : Component
{
    public const string CountryNameKey = "brask.geo.countryName";
    public const string CountryCodeKey = "brask.geo.countryCode";
    public const string RegionNameKey = "brask.geo.regionName";
    public const string CityNameKey = "brask.geo.cityName";

    /// <summary>Preference that turns the lookup off when it reads "off"; the launch option overrides it for one run.</summary>
    public const string LookupSettingKey = "brask.geo.lookup";
    public const string LookupOff = "off";

    private const string VersusSeparator = " vs ";

    public string lookupUrl = "https://ipwho.is/";
    public float timeoutSeconds = 7f;

    public static BraskGeoIdentity? Instance { get; internal set; }

    /// <summary>Set by the executable's "--location-lookup on|off"; none leaves it to the preference.</summary>
    public static bool? LookupOverride { get; set; }

    /// <summary>True unless the lookup is switched off by the launch option or the preference.</summary>
    public static bool LookupEnabled =>
        LookupOverride ?? !string.Equals(Engine.Preferences.GetString(LookupSettingKey, "").Trim(), LookupOff, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The geo identity on <paramref name="owner"/>'s object, else the live one of its scene, else a
    /// new one. It outlives scene loads, so a new one gets an object of its own: kept on the caller's
    /// object it would carry that object, and the components on it, into the next scene.
    /// </summary>
    public static BraskGeoIdentity FindOrCreate(Component owner)
    {
        if (owner.GetComponent<BraskGeoIdentity>() is { } own) return own;
        if (Instance is { IsRemoved: false, SceneObject.IsPendingDestroy: false } live && live.Scene == owner.Scene) return live;
        return owner.Scene.CreateObject(nameof(BraskGeoIdentity)).AddComponent<BraskGeoIdentity>();
    }

    /// <summary>Created once and never replaced; others may hold it, so only its fields change.</summary>
    public PlayerGeoIdentity Identity { get; } = new();

    public bool LookupFinished { get; private set; }

    /// <summary>True when the lookup was switched off for this run and nothing was asked.</summary>
    public bool LookupSkipped { get; private set; }

    /// <summary>True when the lookup found a location, or failed while a cached one is known.</summary>
    public bool LookupSucceeded { get; private set; }

    public event Action<PlayerGeoIdentity>? IdentityChanged;

    public void OverrideIdentity(string? countryName, string? countryCode, string? regionName, string? cityName)
    {
        SetIdentity(countryName, countryCode, regionName, cityName);
        SaveCachedIdentity();
        IdentityChanged?.Invoke(Identity);
    }

    /// <summary>The versus line: countries, or regions when both players are in the same country.</summary>
    public static string ResolveVersusLocation(PlayerGeoIdentity? a, PlayerGeoIdentity? b)
    {
        if (a == null || b == null) return "";
        bool sameCountry = !PlayerGeoIdentity.IsBlank(a.countryCode)
            && string.Equals(a.countryCode, b.countryCode, StringComparison.OrdinalIgnoreCase);
        return sameCountry
            ? a.DisplayRegion + VersusSeparator + b.DisplayRegion
            : a.DisplayCountry + VersusSeparator + b.DisplayCountry;
    }

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this && IsLive(Instance))
        {
            SceneObject.Destroy();
            return;
        }
        Instance = this;
        SceneObject.KeepAcrossReloads();
        LoadCachedIdentity();
        if (LookupEnabled)
        {
            StartRoutine(ResolveIdentity());
            return;
        }
        LookupSkipped = true;
        LookupFinished = true;
        LookupSucceeded = Identity.HasCountry;
    }

    protected override void OnTeardown()
    {
        if (Instance == this) Instance = null;
    }

    private static bool IsLive(BraskGeoIdentity candidate) =>
        !candidate.IsRemoved && !candidate.SceneObject.IsDestroyed && !candidate.SceneObject.IsPendingDestroy;

    private void LoadCachedIdentity()
    {
        var preferences = Engine.Preferences;
        Identity.countryName = preferences.GetString(CountryNameKey, "");
        Identity.countryCode = preferences.GetString(CountryCodeKey, "");
        Identity.regionName = preferences.GetString(RegionNameKey, "");
        Identity.cityName = preferences.GetString(CityNameKey, "");
    }

    private void SaveCachedIdentity()
    {
        var preferences = Engine.Preferences;
        preferences.SetString(CountryNameKey, Identity.countryName ?? "");
        preferences.SetString(CountryCodeKey, Identity.countryCode ?? "");
        preferences.SetString(RegionNameKey, Identity.regionName ?? "");
        preferences.SetString(CityNameKey, Identity.cityName ?? "");
        preferences.Flush();
    }

    private IEnumerator ResolveIdentity()
    {
        var call = Engine.Http.Send(new HttpRequestSpec
        {
            Method = "GET",
            Url = lookupUrl,
            TimeoutSeconds = MathF.Ceiling(timeoutSeconds),
        });
        yield return call;
        LookupFinished = true;
        if (TryReadLocation(call, out var answer))
        {
            SetIdentity(answer.country, answer.country_code, answer.region, answer.city);
            LookupSucceeded = true;
            SaveCachedIdentity();
            IdentityChanged?.Invoke(Identity);
        }
        else
        {
            LookupSucceeded = Identity.HasCountry;
        }
    }

    /// <summary>A usable answer: it arrived, is no HTTP error, reads, says success and names a country code.</summary>
    private static bool TryReadLocation(HttpCall call, [NotNullWhen(true)] out GeoLookupResponse? answer)
    {
        answer = null;
        bool answered = call.Status >= 200 && call.Status < 400;
        if (!answered || !JsonFields.TryRead<GeoLookupResponse>(call.Body, out var read, out _)) return false;
        if (!read.success || PlayerGeoIdentity.IsBlank(read.country_code)) return false;
        answer = read;
        return true;
    }

    private void SetIdentity(string? countryName, string? countryCode, string? regionName, string? cityName)
    {
        Identity.countryName = countryName ?? "";
        Identity.countryCode = NormalizeCode(countryCode);
        Identity.regionName = regionName ?? "";
        Identity.cityName = cityName ?? "";
    }

    private static string NormalizeCode(string? code) => (code ?? "").Trim().ToUpper(CultureInfo.InvariantCulture);
}
