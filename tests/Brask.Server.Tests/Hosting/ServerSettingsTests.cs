namespace BraskGame.Server.Tests;

public sealed class ServerSettingsTests
{
    [Fact]
    public void The_database_defaults_to_the_user_data_directory()
    {
        string path = new ServerSettings().ResolveDatabasePath();

        Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "brask", "brask-server.db"), path);
    }

    [Theory]
    [InlineData("--Brask:ReconnectGraceSeconds=0")]
    [InlineData("--Brask:StartDelaySeconds=-1")]
    [InlineData("--Brask:MaxSocketMessageBytes=10")]
    [InlineData("--Brask:StartEnergy=11")]
    public async Task Out_of_range_settings_stop_the_start(string setting)
    {
        var failure = await Record.ExceptionAsync(() => TestServer.StartAsync(setting));

        Assert.IsType<InvalidOperationException>(failure);
        Assert.Contains("out of range", failure.Message);
    }
}
