using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace BraskGame.Server.Tests;

internal sealed record ApiAnswer(HttpStatusCode Status, JsonElement Body)
{
    public string Error => Body.ValueKind == JsonValueKind.Object && Body.TryGetProperty("error", out var error) ? error.GetString() ?? "" : "";
}

internal sealed record Guest(string Token, string Id, JsonElement Player);

internal sealed class ApiClient(HttpClient http) : IDisposable
{
    public async Task<ApiAnswer> SendAsync(HttpMethod method, string path, string? body = null, string? token = null)
    {
        using var request = new HttpRequestMessage(method, "/api/v1" + path);
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        var json = text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
        return new ApiAnswer(response.StatusCode, json);
    }

    public Task<ApiAnswer> GetAsync(string path, string? token) => SendAsync(HttpMethod.Get, path, null, token);

    public Task<ApiAnswer> PostAsync(string path, object body, string? token = null) =>
        SendAsync(HttpMethod.Post, path, body as string ?? JsonSerializer.Serialize(body), token);

    public async Task<Guest> GuestAsync(string? name = "Tester")
    {
        var answer = await PostAsync("/auth/guest", new { displayName = name });
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        var player = answer.Body.GetProperty("player");
        return new Guest(answer.Body.GetProperty("token").GetString()!, player.GetProperty("id").GetString()!, player);
    }

    public async Task<JsonElement> MeAsync(string token)
    {
        var answer = await GetAsync("/me", token);
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        return answer.Body.GetProperty("player");
    }

    public void Dispose() => http.Dispose();
}
