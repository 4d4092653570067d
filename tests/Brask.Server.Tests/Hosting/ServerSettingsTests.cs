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

    [Fact]
    public async Task Battle_settings_unlike_the_games_stop_the_start_with_one_line_before_the_database_is_made()
    {
        string folder = Directory.CreateTempSubdirectory("brask-battle-rules-").FullName;
        string database = Path.Combine(folder, "server.db");
        try
        {
            var (exitCode, output) = await ServerProcess.RunToExitAsync("--urls", "http://127.0.0.1:0", $"--Brask:DatabasePath={database}",
                "--Brask:MatchSeconds=120", "--Brask:EnergyPerSecond=5");

            Assert.NotEqual(0, exitCode);
            string line = Assert.Single(output, text => text.Contains("Cannot start", StringComparison.Ordinal));
            Assert.Contains("Brask:MatchSeconds is 120, the game's 180; Brask:EnergyPerSecond is 5, the game's 0.36", line);
            Assert.Contains("Brask:TestBattleRules=true", line);
            Assert.DoesNotContain(output, text => text.Contains("Now listening") || text.Contains("Exception"));
            Assert.False(File.Exists(database));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_test_run_may_play_by_battle_settings_of_its_own_when_it_says_so()
    {
        await using var server = await TestServer.StartAsync("--Brask:TestBattleRules=true", "--Brask:MatchSeconds=120");

        await server.Api.GuestAsync();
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
