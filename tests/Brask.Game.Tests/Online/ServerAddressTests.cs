namespace BraskGame.Tests.Online;

public sealed class ServerAddressTests
{
    [Theory]
    [InlineData("https://brask.example.com", "https://brask.example.com/api/v1", "wss://brask.example.com/ws", true)]
    [InlineData("https://brask.example.com:8443/game/", "https://brask.example.com:8443/game/api/v1", "wss://brask.example.com:8443/game/ws", true)]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/api/v1", "ws://127.0.0.1:5080/ws", true)]
    [InlineData("http://localhost:5080", "http://localhost:5080/api/v1", "ws://localhost:5080/ws", true)]
    [InlineData("http://[::1]:5080", "http://[::1]:5080/api/v1", "ws://[::1]:5080/ws", true)]
    [InlineData("http://127.8.0.1", "http://127.8.0.1/api/v1", "ws://127.8.0.1/ws", true)]
    [InlineData("http://192.168.1.20:5080", "http://192.168.1.20:5080/api/v1", "ws://192.168.1.20:5080/ws", false)]
    [InlineData("http://brask.example.com", "http://brask.example.com/api/v1", "ws://brask.example.com/ws", false)]
    public void A_server_root_gives_both_addresses_and_whether_secrets_may_travel_to_it(string root, string api, string ws, bool safe)
    {
        var address = BraskServerAddress.Parse(root)!;

        Assert.Equal((api, ws, safe), (address.ApiBase, address.WsBase, address.CarriesSecretsSafely));
    }

    [Theory]
    [InlineData("")]
    [InlineData("brask.example.com")]
    [InlineData("ftp://brask.example.com")]
    [InlineData("https://user:pw@brask.example.com")]
    [InlineData("https://brask.example.com/?token=x")]
    [InlineData("wss://brask.example.com")]
    public void Anything_but_a_plain_http_or_https_root_is_refused(string root) => Assert.Null(BraskServerAddress.Parse(root));

    [Fact]
    public void The_default_is_the_server_of_this_repository_on_this_machine()
    {
        Assert.Equal(("http://127.0.0.1:5080/api/v1", "ws://127.0.0.1:5080/ws"), (BraskServerAddress.Default.ApiBase, BraskServerAddress.Default.WsBase));
    }
}
