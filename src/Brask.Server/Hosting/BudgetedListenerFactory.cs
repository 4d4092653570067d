using System.Net;
using Microsoft.AspNetCore.Connections;

namespace BraskGame.Server;

/// <summary>Kestrel's socket transport, with every listener it binds held to the connection budget.</summary>
internal sealed class BudgetedListenerFactory(IConnectionListenerFactory transport, ConnectionBudget budget) : IConnectionListenerFactory
{
    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
        new BudgetedListener(await transport.BindAsync(endpoint, cancellationToken), budget);
}
