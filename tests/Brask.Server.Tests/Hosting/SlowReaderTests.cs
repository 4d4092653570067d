using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BraskGame.Server.Tests;

/// <summary>Clients that pipeline requests and never read their answers are closed and their memory returned.</summary>
public sealed class SlowReaderTests
{
    private const int StallSeconds = 2;
    private const int Readers = 8;
    // Far more answers than the system's buffers on both ends can take (some megabytes), so the server has to wait.
    private const int PipelinedRequests = 20000;

    [Fact]
    public async Task Readers_that_never_read_are_closed_within_the_stall_limit_while_others_are_served()
    {
        await using var server = await ServerProcess.StartAsync(4096, $"--Brask:ResponseStallSeconds={StallSeconds}",
            "--Brask:TokenRequestsPerSecond=1000000", "--Brask:AddressRequestsPerSecond=1000000", "--Brask:MaxRequestsPerConnection=1000000");
        using var api = new ApiClient(new HttpClient { BaseAddress = server.BaseUri });
        // A full leaderboard makes each answer about 10 KB, so the unread answers pile up fast.
        var guests = await Task.WhenAll(Enumerable.Range(0, 50).Select(i => api.GuestAsync($"Ranked{i}")));
        long memoryBefore = server.ResidentBytes();

        var readers = new List<Socket>();
        try
        {
            byte[] requests = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat(
                $"GET /api/v1/leaderboard HTTP/1.1\r\nHost: test\r\nAuthorization: Bearer {guests[0].Token}\r\n\r\n", PipelinedRequests)));
            for (int i = 0; i < Readers; i++)
            {
                var reader = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
                await reader.ConnectAsync(IPAddress.Loopback, server.BaseUri.Port);
                readers.Add(reader);
                _ = SendIgnoringFailureAsync(reader, requests);
            }
            await Task.Delay(500);
            var served = await api.GetAsync("/me", guests[1].Token);
            // The stall limit counts from when the buffers are full, which takes a busy machine a while.
            bool allReset = await AllResetAsync(readers, TimeSpan.FromSeconds(StallSeconds + 20));
            var outcomes = await Task.WhenAll(readers.Select(DrainAsync));

            Assert.Equal(HttpStatusCode.OK, served.Status);
            Assert.True(allReset);
            Assert.All(outcomes, outcome => Assert.Equal((true, true), (outcome.Closed, outcome.Bytes < 40L * 1024 * 1024)));
            Assert.True(await server.SaidAsync("whose client stopped reading", TimeSpan.FromSeconds(10)), string.Join("\n", server.Output.TakeLast(20)));
        }
        finally
        {
            foreach (var reader in readers) reader.Dispose();
        }
        await Task.Delay(2000);
        // A loose guard: the garbage collector keeps some of what answering took. Each reader could hold
        // megabytes of unread answers if nothing closed it; the bench measures the figure properly.
        Assert.InRange(server.ResidentBytes() - memoryBefore, long.MinValue, 100L * 1024 * 1024);
        Assert.Equal(HttpStatusCode.OK, (await api.GetAsync("/leaderboard", guests[2].Token)).Status);
    }

    [Fact]
    public async Task A_connection_carries_at_most_the_bound_of_requests_and_the_last_answer_closes_it()
    {
        await using var server = await TestServer.StartAsync("--Brask:MaxRequestsPerConnection=3");
        var guest = await server.Api.GuestAsync("Pipeliner");
        using var raw = await RawHttp.ConnectAsync(server.BaseUri);

        await raw.SendAsync(string.Concat(Enumerable.Repeat($"GET /api/v1/me HTTP/1.1\r\nHost: test\r\nAuthorization: Bearer {guest.Token}\r\n\r\n", 5)));
        string answers = await raw.ReadToCloseAsync(TimeSpan.FromSeconds(5));

        Assert.Equal(3, answers.Split("HTTP/1.1 200").Length - 1);
        Assert.Contains("Connection: close", answers);
    }

    /// <summary>Waits until the server has reset every connection: the reset leaves its error on the socket.</summary>
    private static async Task<bool> AllResetAsync(List<Socket> sockets, TimeSpan wait)
    {
        var reset = new HashSet<Socket>();
        var deadline = DateTime.UtcNow + wait;
        while (reset.Count < sockets.Count && DateTime.UtcNow < deadline)
        {
            foreach (var socket in sockets)
            {
                if (socket.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.Error) is int error && error != 0) reset.Add(socket);
            }
            await Task.Delay(100);
        }
        return reset.Count == sockets.Count;
    }

    private static async Task SendIgnoringFailureAsync(Socket socket, byte[] bytes)
    {
        try
        {
            await socket.SendAsync(bytes);
        }
        catch (SocketException)
        {
            // Closed by the server while the requests were still going out.
        }
    }

    /// <summary>
    /// Reads what is left: a closed connection ends (or resets) once what the system had buffered is read;
    /// an open one goes on answering until every request is answered, and then falls silent.
    /// </summary>
    private static async Task<(bool Closed, long Bytes)> DrainAsync(Socket socket)
    {
        var buffer = new byte[64 * 1024];
        long total = 0;
        try
        {
            while (true)
            {
                using var silence = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                int read = await socket.ReceiveAsync(buffer, SocketFlags.None, silence.Token);
                if (read == 0) return (true, total);
                total += read;
            }
        }
        catch (SocketException)
        {
            return (true, total);
        }
        catch (OperationCanceledException)
        {
            return (false, total);
        }
    }
}
