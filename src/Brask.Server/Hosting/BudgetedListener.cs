using System.Net;
using Microsoft.AspNetCore.Connections;

namespace BraskGame.Server;

/// <summary>
/// Accepts for Kestrel, but closes a connection over the budget right in the accept loop, before it
/// reaches the server: a flood then costs one descriptor at a time, and the descriptors never run out.
/// </summary>
internal sealed class BudgetedListener(IConnectionListener inner, ConnectionBudget budget) : IConnectionListener
{
    public EndPoint EndPoint => inner.EndPoint;

    public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
    {
        while (true)
        {
            var connection = await inner.AcceptAsync(cancellationToken);
            if (connection is null) return null;
            if (budget.TryEnter()) return new BudgetedConnection(connection, budget);
            connection.Abort(new ConnectionAbortedException("over the connection budget"));
            await connection.DisposeAsync();
        }
    }

    public ValueTask UnbindAsync(CancellationToken cancellationToken = default) => inner.UnbindAsync(cancellationToken);

    public ValueTask DisposeAsync() => inner.DisposeAsync();
}
