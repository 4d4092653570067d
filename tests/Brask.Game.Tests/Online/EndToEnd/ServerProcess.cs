using System.Net;

namespace BraskGame.Tests.Online.EndToEnd;

/// <summary>The real game server on a free loopback port with a database of its own.</summary>
internal sealed class ServerProcess : ChildProcess
{
    private ServerProcess(int port, string databasePath, string[] settings)
        : base(BuiltPrograms.Server, [$"--Brask:ListenUrl=http://127.0.0.1:{port}", $"--Brask:DatabasePath={databasePath}",
            "--Brask:PasswordIterations=1000", "--Logging:LogLevel:Default=Warning", .. settings])
    {
        Root = $"http://127.0.0.1:{port}";
    }

    public string Root { get; }

    public static ServerProcess Start(string folder, params string[] settings)
    {
        var server = new ServerProcess(LoopbackPort.Free(), Path.Combine(folder, "server.db"), settings);
        server.WaitUntilAnswering();
        return server;
    }

    private void WaitUntilAnswering()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            if (HasExited) throw new InvalidOperationException("the server stopped: " + ErrorOutput);
            try
            {
                using var answer = http.GetAsync(Root + "/api/v1/me").GetAwaiter().GetResult();
                if (answer.StatusCode == HttpStatusCode.Unauthorized) return;
            }
            catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException)
            {
                // Not listening yet.
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException("the server did not answer: " + ErrorOutput);
    }
}
