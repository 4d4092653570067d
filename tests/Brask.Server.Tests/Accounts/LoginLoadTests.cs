using System.Net;
using System.Text;

namespace BraskGame.Server.Tests;

public sealed class LoginLoadTests
{
    [Fact]
    public async Task Logins_beyond_the_hashing_queue_are_refused_with_503_and_retry_after()
    {
        await using var server = await TestServer.StartAsync(
            "--Brask:PasswordIterations=200000", "--Brask:PasswordThreads=1", "--Brask:PasswordQueueLength=2");
        using var http = new HttpClient { BaseAddress = server.BaseUri };

        async Task<(HttpStatusCode Status, string? RetryAfter)> LoginAsync(int index)
        {
            string body = $"{{\"email\":\"storm{index}@example.com\",\"password\":\"not the password\"}}";
            using var response = await http.PostAsync("/api/v1/auth/login", new StringContent(body, Encoding.UTF8, "application/json"));
            return (response.StatusCode, response.Headers.RetryAfter?.Delta?.TotalSeconds.ToString());
        }

        var answers = await Task.WhenAll(Enumerable.Range(0, 16).Select(LoginAsync));
        var later = await LoginAsync(99);

        var busy = answers.Where(answer => answer.Status == HttpStatusCode.ServiceUnavailable).ToList();
        Assert.NotEmpty(busy);
        Assert.All(busy, answer => Assert.True(int.Parse(answer.RetryAfter!) >= 1));
        Assert.All(answers, answer => Assert.Contains(answer.Status, new[] { HttpStatusCode.Unauthorized, HttpStatusCode.ServiceUnavailable }));
        Assert.InRange(answers.Count(answer => answer.Status == HttpStatusCode.Unauthorized), 1, 8);
        Assert.Equal(HttpStatusCode.Unauthorized, later.Status);
    }

    [Fact]
    public void Password_hashing_takes_a_quarter_of_the_processors_by_default()
    {
        Assert.Equal(Math.Max(1, Environment.ProcessorCount / 4), new ServerSettings().ResolvePasswordThreads());
    }
}
