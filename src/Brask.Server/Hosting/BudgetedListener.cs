using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;

namespace BraskGame.Server;

/// <summary>
/// Accepts for Kestrel, but closes a connection over the budget right in the accept loop, before it
/// reaches the server: a flood then costs one descriptor at a time, and the descriptors never run out.
/// </summary>
internal sealed class BudgetedListener(IConnectionListener inner, ConnectionBudget budget) : IConnectionListener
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
            if (budget.TryEnter()) return new BudgetedConnection(connection, budget);
            connection.Abort(new ConnectionAbortedException("over the connection budget"));
            await connection.DisposeAsync();
        }
    }

    public ValueTask UnbindAsync(CancellationToken cancellationToken = default) => inner.UnbindAsync(cancellationToken);

    public ValueTask DisposeAsync() => inner.DisposeAsync();
}
