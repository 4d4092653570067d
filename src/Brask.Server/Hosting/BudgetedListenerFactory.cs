using System.Net;
using Microsoft.AspNetCore.Connections;

namespace BraskGame.Server;

/// <summary>Kestrel's socket transport, with every listener it binds held to the connection budget and each client's share of it.</summary>
internal sealed class BudgetedListenerFactory(IConnectionListenerFactory transport, ConnectionBudget budget, AddressShares shares, ResponseStallWatch stalls, bool trustLocalProxy) : IConnectionListenerFactory
{
    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
        new BudgetedListener(await transport.BindAsync(endpoint, cancellationToken), budget, shares, stalls, trustLocalProxy);
}
