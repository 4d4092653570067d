using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text;

namespace BraskGame.Bench;

/// <summary>Registered accounts that log in with their password again and again, all at once, during the run.</summary>
internal sealed class LoginStorm(HttpClient http, int clients)
{
    private const string Password = "storm password";

    private readonly List<string> emails = [];
    private readonly List<double> latenciesMs = [];
    private int ok;
    private int busy;
    private int failed;

    /// <summary>Signs up and registers the accounts before the run.</summary>
    public async Task PrepareAsync()
    {
        for (int i = 0; i < clients; i++)
        {
            using var guest = await http.PostAsJsonAsync("/api/v1/auth/guest", new { displayName = $"Storm{i}" });
            guest.EnsureSuccessStatusCode();
            string token = (await guest.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>()).GetProperty("token").GetString()!;
            string email = $"storm{i}.{Guid.NewGuid():N}@example.com";
            using var upgrade = new HttpRequestMessage(HttpMethod.Post, "/api/v1/auth/upgrade")
            {
                Content = new StringContent($"{{\"email\":\"{email}\",\"password\":\"{Password}\"}}", Encoding.UTF8, "application/json"),
            };
            upgrade.Headers.Authorization = new("Bearer", token);
            using var registered = await http.SendAsync(upgrade);
            registered.EnsureSuccessStatusCode();
            emails.Add(email);
        }
    }

    public Task RunAsync(DateTimeOffset stopAt) => Task.WhenAll(emails.Select(email => Task.Run(() => LoopAsync(email, stopAt))));

    public void Report()
    {
        double[] sorted;
        lock (latenciesMs) sorted = [.. latenciesMs.Order()];
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"login storm: {clients} clients, {ok} logins, {busy} answered 503, {failed} failed; login latency p50 {ServerBench.Percentile(sorted, 0.5):F0} ms, p99 {ServerBench.Percentile(sorted, 0.99):F0} ms"));
    }

    private async Task LoopAsync(string email, DateTimeOffset stopAt)
    {
        string body = $"{{\"email\":\"{email}\",\"password\":\"{Password}\"}}";
        while (DateTimeOffset.UtcNow < stopAt)
        {
            long started = Stopwatch.GetTimestamp();
            using var response = await http.PostAsync("/api/v1/auth/login", new StringContent(body, Encoding.UTF8, "application/json"));
            double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (response.StatusCode == HttpStatusCode.OK)
            {
                Interlocked.Increment(ref ok);
                lock (latenciesMs) latenciesMs.Add(ms);
            }
            else if (response.StatusCode == HttpStatusCode.ServiceUnavailable)
            {
                Interlocked.Increment(ref busy);
                await Task.Delay(TimeSpan.FromSeconds(response.Headers.RetryAfter?.Delta?.TotalSeconds ?? 1));
            }
            else
            {
                Interlocked.Increment(ref failed);
            }
        }
    }
}
