using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BraskGame.Platform.Tests.Net;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 for one test: it records each request and answers it
/// as the test says, or holds the connection open without a word.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stopping = new();
    private readonly ConcurrentQueue<TcpClient> connections = new();
    private readonly Func<ReceivedRequest, Task<byte[]?>> answer;
    private readonly bool holdOpenAfterReply;

    /// <param name="answer">The raw bytes to send back, or null to stay silent.</param>
    /// <param name="holdOpenAfterReply">Keep the connection open after the reply instead of closing it.</param>
    public LoopbackHttpServer(Func<ReceivedRequest, Task<byte[]?>> answer, bool holdOpenAfterReply = false)
    {
        this.answer = answer;
        this.holdOpenAfterReply = holdOpenAfterReply;
        listener.Start();
        _ = AcceptLoop();
    }

    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string Url(string pathAndQuery) => "http://127.0.0.1:" + Port + pathAndQuery;

    public static LoopbackHttpServer Answering(int status, string body) =>
        new(_ => Task.FromResult<byte[]?>(Response(status, body)));

    public static byte[] Response(int status, string body)
    {
        var content = Encoding.UTF8.GetBytes(body);
        var head = "HTTP/1.1 " + status + " Status\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: " + content.Length +
            "\r\nConnection: close\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. content];
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        while (connections.TryDequeue(out var connection)) connection.Dispose();
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!stopping.IsCancellationRequested)
            {
                var connection = await listener.AcceptTcpClientAsync(stopping.Token);
                connections.Enqueue(connection);
                _ = Serve(connection);
            }
        }
        catch (Exception failure) when (failure is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task Serve(TcpClient connection)
    {
        try
        {
            var stream = connection.GetStream();
            var request = await ReceivedRequest.ReadAsync(stream, stopping.Token);
            Requests.Enqueue(request);
            var reply = await answer(request);
            if (reply != null)
            {
                await stream.WriteAsync(reply, stopping.Token);
                await stream.FlushAsync(stopping.Token);
            }
            if (reply == null || holdOpenAfterReply) await Task.Delay(Timeout.Infinite, stopping.Token);
            else connection.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception failure) when (failure is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
        }
    }
}
