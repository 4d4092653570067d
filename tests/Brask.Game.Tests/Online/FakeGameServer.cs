using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace BraskGame.Tests.Online;

/// <summary>
/// A game server on a free loopback port that answers from a script: real HTTP and real
/// WebSockets, for what the real server never does on purpose (bad bodies, refused tokens,
/// split frames, a socket endpoint that is down).
/// </summary>
public sealed class FakeGameServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, ConcurrentQueue<(int Status, string Body)>> script = new();
    private readonly ConcurrentQueue<FakeRequest> requests = new();
    private readonly BlockingCollection<FakeSocket> acceptedSockets = new();
    private readonly ConcurrentQueue<DateTime> socketAttempts = new();
    private readonly Task serving;

    /// <summary>A server on a free port, or on <paramref name="port"/> (a server that comes back where one was expected).</summary>
    public FakeGameServer(int port = 0)
    {
        for (int attempt = 0; ; attempt++)
        {
            Port = port != 0 ? port : LoopbackPort.Free();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5 && port == 0)
            {
                listener.Prefixes.Clear();
            }
        }
        serving = Task.Run(ServeAsync);
    }

    public int Port { get; }
    public string Root => $"http://127.0.0.1:{Port}";
    public BraskServerAddress Address => BraskServerAddress.Parse(Root)!;

    /// <summary>While true, socket upgrades are answered 503, as a server whose realtime side is down.</summary>
    public volatile bool RefuseSockets;

    public IReadOnlyList<FakeRequest> Requests => requests.ToArray();
    public IReadOnlyList<DateTime> SocketAttempts => socketAttempts.ToArray();

    /// <summary>Queues an answer for a route such as "GET /me"; the last one queued repeats.</summary>
    public FakeGameServer Answer(string route, int status, string body)
    {
        script.GetOrAdd(route, _ => new()).Enqueue((status, body));
        return this;
    }

    public FakeSocket NextSocket(double seconds = 5)
    {
        if (acceptedSockets.TryTake(out var accepted, TimeSpan.FromSeconds(seconds))) return accepted;
        throw new TimeoutException("no socket connected");
    }

    public void Dispose()
    {
        listener.Close();
        try
        {
            serving.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // The listener's pending accept fails when it closes.
        }
    }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception exception) when (exception is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => HandleAsync(context));
        }
    }

    private async Task HandleAsync(HttpListenerContext context)
    {
        var request = context.Request;
        if (request.Url!.AbsolutePath == "/ws")
        {
            await AcceptSocketAsync(context);
            return;
        }
        string body = await new StreamReader(request.InputStream, Encoding.UTF8).ReadToEndAsync();
        string path = request.Url.AbsolutePath.StartsWith("/api/v1", StringComparison.Ordinal) ? request.Url.AbsolutePath["/api/v1".Length..] : request.Url.AbsolutePath;
        var received = new FakeRequest(request.HttpMethod, path, request.RawUrl ?? "", request.Headers["Authorization"], request.ContentType, body);
        requests.Enqueue(received);
        var (status, answer) = Scripted(received.Route);
        var bytes = Encoding.UTF8.GetBytes(answer);
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    private (int Status, string Body) Scripted(string route)
    {
        if (!script.TryGetValue(route, out var answers)) return (404, "{\"error\":\"not found\"}");
        if (answers.Count > 1 && answers.TryDequeue(out var next)) return next;
        return answers.TryPeek(out var last) ? last : (404, "{\"error\":\"not found\"}");
    }

    private async Task AcceptSocketAsync(HttpListenerContext context)
    {
        socketAttempts.Enqueue(DateTime.UtcNow);
        if (RefuseSockets || !context.Request.IsWebSocketRequest)
        {
            context.Response.StatusCode = 503;
            context.Response.Close();
            return;
        }
        var accepted = await context.AcceptWebSocketAsync(subProtocol: null);
        acceptedSockets.Add(new FakeSocket(accepted.WebSocket, context.Request.RawUrl ?? ""));
    }
}
