using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace BraskGame.Server.Tests;

public sealed class SecretLoggingTests
{
    [Fact]
    public async Task Tokens_and_passwords_never_reach_the_log_even_at_trace_level()
    {
        var log = new CapturedLog();
        await using var server = await TestServer.StartAsync(
            builder => builder.Logging.AddProvider(log),
            "--Logging:LogLevel:Default=Trace", "--Logging:LogLevel:Microsoft=Trace", "--Logging:LogLevel:Microsoft.AspNetCore=Trace");
        const string Password = "SuperSecret-Password-42";
        var (one, two) = await MatchSetup.PairAsync(server);
        await server.Api.PostAsync("/auth/upgrade", new { email = "quiet@example.com", password = Password }, one.Token);
        var login = await server.Api.PostAsync("/auth/login", new { email = "quiet@example.com", password = Password });
        await server.Api.PostAsync("/auth/login", new { email = "quiet@example.com", password = Password + "x" });
        await SocketClient.RefusedStatusAsync(server.BaseUri, "refused-" + one.Token);
        await MatchSetup.WaitForStartAsync(one);
        await MatchSetup.ReportAsync(one, "player1", two, "player1");
        await MatchSetup.DisposeAsync(one, two);

        Assert.NotEmpty(log.Lines);
        string[] secrets = [one.Token, two.Token, login.Body.Str("token"), Password, Uri.EscapeDataString(one.Token)];
        Assert.All(log.Lines, line => Assert.DoesNotContain(secrets, line.Contains));
    }
}
