namespace BraskGame.Server.Tests;

public sealed class ServerSettingsTests
{
    [Fact]
    public void The_database_defaults_to_the_user_data_directory()
    {
        string path = new ServerSettings().ResolveDatabasePath();

        Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "brask", "brask-server.db"), path);
    }

    [Fact]
    public void The_battle_settings_default_to_the_contract_and_a_changed_one_is_named()
    {
        Assert.Empty(new ServerSettings().RulesDifferingFromContract());

        var changed = new ServerSettings { EnergyPerSecond = 5, MatchSeconds = BraskMatchRules.MatchSeconds };

        Assert.Equal([("EnergyPerSecond", 5d, (double)BraskMatchRules.EnergyPerSecond)], changed.RulesDifferingFromContract());
    }

    [Theory]
    [InlineData("--Brask:ReconnectGraceSeconds=0")]
    [InlineData("--Brask:StartDelaySeconds=-1")]
    [InlineData("--Brask:InputDelayTicks=0")]
    [InlineData("--Brask:HorizonEveryTicks=61")]
    [InlineData("--Brask:MaxSocketMessageBytes=10")]
    [InlineData("--Brask:StartEnergy=11")]
    [InlineData("--Brask:TokenLifetimeDays=0")]
    [InlineData("--Brask:PasswordQueueLength=0")]
    [InlineData("--Brask:MaxConnections=-1")]
    [InlineData("--Brask:RequestBodyTimeoutSeconds=0.5")]
    public async Task Out_of_range_settings_stop_the_start(string setting)
    {
        var failure = await Record.ExceptionAsync(() => TestServer.StartAsync(setting));

        Assert.IsType<InvalidOperationException>(failure);
        Assert.Contains("out of range", failure.Message);
    }

    [Theory]
    [InlineData("--urls")]
    [InlineData("ASPNETCORE_URLS")]
    public async Task Without_a_listen_url_the_standard_address_settings_apply(string source)
    {
        const string Address = "http://127.0.0.1:0";
        bool fromEnvironment = source == "ASPNETCORE_URLS";
        TestServer server;
        if (fromEnvironment) Environment.SetEnvironmentVariable(source, Address);
        try
        {
            server = fromEnvironment ? await TestServer.StartWithoutListenUrlAsync() : await TestServer.StartWithoutListenUrlAsync($"--urls={Address}");
        }
        finally
        {
            if (fromEnvironment) Environment.SetEnvironmentVariable(source, null);
        }
        await using (server)
        {
            Assert.Equal("127.0.0.1", server.BaseUri.Host);
            Assert.NotEqual(5080, server.BaseUri.Port);
            await server.Api.GuestAsync();
        }
    }

    [Fact]
    public async Task A_listen_url_wins_over_the_standard_address_settings()
    {
        await using var server = await TestServer.StartWithoutListenUrlAsync("--urls=http://127.0.0.1:1", "--Brask:ListenUrl=http://127.0.0.1:0");

        Assert.NotEqual(1, server.BaseUri.Port);
        await server.Api.GuestAsync();
    }

    [Fact]
    public void With_no_address_setting_at_all_the_server_listens_on_the_loopback_default()
    {
        var builder = Microsoft.AspNetCore.Builder.WebApplication.CreateBuilder([]);

        Assert.Equal("http://127.0.0.1:5080", ServerApp.ChooseListenUrl(builder, new ServerSettings()));
    }
}
