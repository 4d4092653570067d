using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;

namespace BraskGame.Server;

/// <summary>
/// Accepts for Kestrel, but closes a connection over the budget right in the accept loop, before it
/// reaches the server: a flood then costs one descriptor at a time, and the descriptors never run out.
/// A client over its share of the budget is closed the same way, so one address cannot crowd out the rest.
/// A trusted proxy on this host is not held to a share here; its clients are counted by their forwarded address.
/// </summary>
internal sealed class BudgetedListener(IConnectionListener inner, ConnectionBudget budget, AddressShares shares, ResponseStallWatch stalls, bool trustLocalProxy) : IConnectionListener
{
    private static readonly TimeSpan ExhaustedPause = TimeSpan.FromMilliseconds(50);

    public EndPoint EndPoint => inner.EndPoint;

    public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
    {
        while (true)
        {
            ConnectionContext? connection;
            try
            {
                connection = await inner.AcceptAsync(cancellationToken);
            }
            catch (SocketException exception) when (exception.SocketErrorCode is SocketError.TooManyOpenSockets or SocketError.NoBufferSpaceAvailable)
            {
                // Descriptors ran out after all (something else took them): wait for some to close
                // instead of spinning on accept.
                budget.NoteExhausted();
                await Task.Delay(ExhaustedPause, cancellationToken);
                continue;
            }
            if (connection is null) return null;
            if (budget.TryEnter())
            {
                string? client = ShareKey(connection.RemoteEndPoint);
                if (client is null || shares.TryEnter(client)) return new BudgetedConnection(connection, budget, shares, client, stalls);
                budget.Leave();
            }
            Refuse(connection);
        }
    }

    /// <summary>
    /// Closes the connection at once and lets its disposal finish on its own: disposing waits for the
    /// transport's loops to end, and a flood would otherwise be accepted only at that pace, with every
    /// other client waiting behind it in the accept queue.
    /// </summary>
    private static void Refuse(ConnectionContext connection)
    {
        connection.Abort(new ConnectionAbortedException("over the connection budget"));
        _ = DisposeAsync(connection);
    }

    private static async Task DisposeAsync(ConnectionContext connection) => await connection.DisposeAsync();

    private string? ShareKey(EndPoint? peer) => peer switch
    {
        IPEndPoint { Address: var address } when !(trustLocalProxy && ClientAddresses.IsLoopback(address)) => ClientAddresses.RateLimitKey(address),
        _ => null,
    };

    public ValueTask UnbindAsync(CancellationToken cancellationToken = default) => inner.UnbindAsync(cancellationToken);

    public ValueTask DisposeAsync() => inner.DisposeAsync();
}
