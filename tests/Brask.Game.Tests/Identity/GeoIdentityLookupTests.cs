using BraskGame.Platform;

namespace BraskGame.Tests.Identity;

public sealed class GeoIdentityLookupTests : IDisposable
{
    private const float FrameTime = 1f / 60f;
    private const string Berlin =
        "{\"ip\":\"203.0.113.9\",\"success\":true,\"country\":\"Germany\",\"country_code\":\" de \",\"region\":\"Berlin\",\"city\":\"Berlin\",\"connection\":{\"asn\":1}}";

    private readonly MemoryPreferencesStore store = new();
    private readonly FakeHttpClient http = new();
    private readonly Scene scene = new();
    private readonly LogCapture log = Log.Capture();
    private readonly List<PlayerGeoIdentity> announced = new();

    public GeoIdentityLookupTests()
    {
        Engine.Preferences = store;
        Engine.Http = http;
        BraskGeoIdentity.Instance = null;
    }

    public void Dispose()
    {
        BraskGeoIdentity.LookupOverride = null;
        log.Dispose();
        BraskGeoIdentity.Instance = null;
        Engine.Http = new UnreachableHttpClient();
    }

    [Fact]
    public void A_successful_lookup_sets_caches_and_announces_the_location_once()
    {
        var geo = CreateGeo();
        var request = http.OnlyRequest;
        Assert.Equal(("GET", geo.lookupUrl, 7f), (request.Method, request.Url, request.TimeoutSeconds));
        Assert.Null(request.Body);

        RunFrames(3);
        Assert.False(geo.LookupFinished);
        http.Answer(200, Berlin);
        RunFrames(3);

        Assert.True(geo.LookupFinished);
        Assert.True(geo.LookupSucceeded);
        Assert.Equal(("Germany", "DE", "Berlin", "Berlin"), Fields(geo.Identity));
        Assert.Equal(("Germany", "DE", "Berlin", "Berlin"), CachedFields());
        Assert.Equal(1, store.FlushCount);
        Assert.Same(geo.Identity, Assert.Single(announced));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(null, null, true)]
    [InlineData("off", null, false)]
    [InlineData(" OFF ", null, false)]
    [InlineData("on", null, true)]
    [InlineData("off", true, true)]
    [InlineData(null, false, false)]
    public void The_lookup_is_switched_off_by_the_preference_or_the_launch_option(string? setting, bool? option, bool asks)
    {
        if (setting != null) store.SetString(BraskGeoIdentity.LookupSettingKey, setting);
        BraskGeoIdentity.LookupOverride = option;
        store.SetString(BraskGeoIdentity.CountryNameKey, "Norway");

        var geo = CreateGeo();

        Assert.Equal(asks ? 1 : 0, http.Sent.Count);
        Assert.Equal((!asks, !asks), (geo.LookupSkipped, geo.LookupFinished));
        Assert.Equal("Norway", geo.Identity.countryName);
        Assert.Equal(asks ? BraskMenuTexts.DetectingCountry : BraskMenuTexts.LocationLookupOff, BraskMenuTexts.LocationFallback(geo));
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(200, "{\"success\":false}")]
    [InlineData(200, "{\"success\":true,\"country_code\":\" \"}")]
    [InlineData(503, "")]
    public void A_lookup_that_ends_without_a_location_shows_a_plain_fallback_instead_of_detecting(int status, string body)
    {
        var geo = CreateGeo();
        Assert.Equal(BraskMenuTexts.DetectingCountry, BraskMenuTexts.LocationFallback(geo));

        http.Answer(status, body);
        RunFrames(2);

        Assert.True(geo.LookupFinished);
        Assert.Equal(BraskMenuTexts.LocationUnknown, BraskMenuTexts.LocationFallback(geo));
    }

    [Fact]
    public void Members_missing_from_the_answer_become_empty_texts()
    {
        var geo = CreateGeo();

        http.Answer(200, "{\"success\":true,\"country_code\":\"fr\",\"region\":null}");
        RunFrames(2);

        Assert.Equal(("", "FR", "", ""), Fields(geo.Identity));
        Assert.Equal(("", "FR", "", ""), CachedFields());
        Assert.True(store.HasKey(BraskGeoIdentity.CityNameKey));
    }

    [Theory]
    [InlineData(7f, 7f)]
    [InlineData(2.1f, 3f)]
    [InlineData(0.4f, 1f)]
    [InlineData(12f, 12f)]
    public void The_request_timeout_is_the_setting_rounded_up_to_whole_seconds(float setting, float sent)
    {
        var holder = scene.CreateObject("Geo");
        holder.SetActive(false);
        var geo = holder.AddComponent<BraskGeoIdentity>();
        geo.timeoutSeconds = setting;
        geo.lookupUrl = "http://geo.test/json";

        holder.SetActive(true);

        Assert.Equal((sent, "http://geo.test/json"), (http.OnlyRequest.TimeoutSeconds, http.OnlyRequest.Url));
    }

    public static TheoryData<int, string> FailedLookups => new()
    {
        { 0, "" },
        { 500, Berlin },
        { 404, Berlin },
        { 200, "" },
        { 200, "<html>rate limited</html>" },
        { 200, "{\"success\":false,\"country\":\"Germany\",\"country_code\":\"DE\"}" },
        { 200, "{\"success\":true,\"country\":\"Germany\",\"country_code\":\"  \"}" },
        { 200, "{\"success\":true,\"country\":\"Germany\"}" },
        { 200, "{\"success\":\"yes\",\"country_code\":\"DE\"}" },
    };

    [Theory]
    [MemberData(nameof(FailedLookups))]
    public void A_failed_lookup_keeps_the_cached_location_and_counts_it_as_success(int status, string body)
    {
        Cache("Egypt", "EG", "Cairo", "Nasr City");
        var geo = CreateGeo();
        Assert.Equal(("Egypt", "EG", "Cairo", "Nasr City"), Fields(geo.Identity));

        http.Answer(status, body);
        RunFrames(2);

        Assert.True(geo.LookupFinished);
        Assert.True(geo.LookupSucceeded);
        Assert.Equal(("Egypt", "EG", "Cairo", "Nasr City"), Fields(geo.Identity));
        Assert.Equal(("Egypt", "EG", "Cairo", "Nasr City"), CachedFields());
        Assert.Equal(0, store.FlushCount);
        Assert.Empty(announced);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [MemberData(nameof(FailedLookups))]
    public void A_failed_first_lookup_leaves_no_location(int status, string body)
    {
        var geo = CreateGeo();

        http.Answer(status, body);
        RunFrames(2);

        Assert.True(geo.LookupFinished);
        Assert.False(geo.LookupSucceeded);
        Assert.False(geo.Identity.HasCountry);
        Assert.Equal(("", "", "", ""), Fields(geo.Identity));
        Assert.False(store.HasKey(BraskGeoIdentity.CountryCodeKey));
        Assert.Empty(announced);
    }

    [Fact]
    public void A_cached_country_name_alone_counts_as_a_known_location()
    {
        store.SetString(BraskGeoIdentity.CountryNameKey, "Jordan");
        var geo = CreateGeo();

        http.Answer(0, "");
        RunFrames(2);

        Assert.True(geo.LookupSucceeded);
    }

    [Fact]
    public void An_override_sets_normalises_caches_and_announces_without_touching_the_lookup_flags()
    {
        var geo = CreateGeo();

        geo.OverrideIdentity("Morocco", " ma\t", null, "Casablanca");

        Assert.Equal(("Morocco", "MA", "", "Casablanca"), Fields(geo.Identity));
        Assert.Equal(("Morocco", "MA", "", "Casablanca"), CachedFields());
        Assert.Equal(1, store.FlushCount);
        Assert.Same(geo.Identity, Assert.Single(announced));
        Assert.False(geo.LookupFinished);
        Assert.False(geo.LookupSucceeded);
    }

    [Fact]
    public void A_second_geo_identity_destroys_its_own_object_and_sends_nothing()
    {
        var first = CreateGeo();
        var secondHolder = scene.CreateObject("Other");
        secondHolder.AddComponent<BraskGeoIdentity>();

        RunFrames(1);

        Assert.True(secondHolder.IsDestroyed);
        Assert.Same(first, BraskGeoIdentity.Instance);
        Assert.Single(http.Sent);
    }

    [Fact]
    public void The_geo_identity_survives_a_scene_reload_and_looks_up_once_per_run()
    {
        scene.Load(s => s.CreateObject("Main").AddComponent<BraskGeoIdentity>());
        var first = BraskGeoIdentity.Instance;
        Assert.NotNull(first);

        scene.RequestReload();
        RunFrames(2);

        Assert.Same(first, BraskGeoIdentity.Instance);
        Assert.False(first!.SceneObject.IsDestroyed);
        Assert.Single(http.Sent);
    }

    [Fact]
    public void A_destroyed_geo_identity_gives_way_to_the_next_one()
    {
        var first = CreateGeo();
        first.SceneObject.Destroy();
        RunFrames(1);
        Assert.Null(BraskGeoIdentity.Instance);

        var second = CreateGeo();

        Assert.Same(second, BraskGeoIdentity.Instance);
        Assert.Equal(2, http.Sent.Count);
    }

    private BraskGeoIdentity CreateGeo()
    {
        var geo = scene.CreateObject("Geo").AddComponent<BraskGeoIdentity>();
        geo.IdentityChanged += announced.Add;
        return geo;
    }

    private void RunFrames(int count)
    {
        for (var frame = 0; frame < count; frame++) scene.Frame(FrameTime);
    }

    private void Cache(string name, string code, string region, string city)
    {
        store.SetString(BraskGeoIdentity.CountryNameKey, name);
        store.SetString(BraskGeoIdentity.CountryCodeKey, code);
        store.SetString(BraskGeoIdentity.RegionNameKey, region);
        store.SetString(BraskGeoIdentity.CityNameKey, city);
    }

    private (string, string, string, string) CachedFields() => (
        store.GetString(BraskGeoIdentity.CountryNameKey, "<absent>"),
        store.GetString(BraskGeoIdentity.CountryCodeKey, "<absent>"),
        store.GetString(BraskGeoIdentity.RegionNameKey, "<absent>"),
        store.GetString(BraskGeoIdentity.CityNameKey, "<absent>"));

    private static (string, string, string, string) Fields(PlayerGeoIdentity identity) =>
        (identity.countryName, identity.countryCode, identity.regionName, identity.cityName);
}
