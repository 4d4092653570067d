using System.IO.Pipelines;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Features;

namespace BraskGame.Server;

/// <summary>
/// A transport connection that gives its place in the budget (and its client's share) back when it is
/// disposed, and whose writes that wait for the client are shown to the stall watch.
/// </summary>
internal sealed class BudgetedConnection : ConnectionContext
{
    private readonly ConnectionContext inner;
    private readonly ConnectionBudget budget;
    private readonly AddressShares shares;
    private readonly string? client;
    private IDuplexPipe transport;
    private int left;

    public BudgetedConnection(ConnectionContext inner, ConnectionBudget budget, AddressShares shares, string? client, ResponseStallWatch stalls)
    {
        this.inner = inner;
        this.budget = budget;
        this.shares = shares;
        this.client = client;
        transport = new WatchedPipe(inner.Transport.Input, new StallWatchedWriter(inner.Transport.Output, stalls, this));
    }

    /// <summary>Whose share the connection counts against; null for a trusted local proxy.</summary>
    public string? Client => client;

    public override string ConnectionId { get => inner.ConnectionId; set => inner.ConnectionId = value; }
    public override IFeatureCollection Features => inner.Features;
    public override IDictionary<object, object?> Items { get => inner.Items; set => inner.Items = value; }
    public override IDuplexPipe Transport { get => transport; set => transport = value; }
    public override CancellationToken ConnectionClosed { get => inner.ConnectionClosed; set => inner.ConnectionClosed = value; }
    public override EndPoint? LocalEndPoint { get => inner.LocalEndPoint; set => inner.LocalEndPoint = value; }
    public override EndPoint? RemoteEndPoint { get => inner.RemoteEndPoint; set => inner.RemoteEndPoint = value; }

    public override void Abort(ConnectionAbortedException abortReason) => inner.Abort(abortReason);

    public override void Abort() => inner.Abort();

    public override async ValueTask DisposeAsync()
    {
        await inner.DisposeAsync();
        if (Interlocked.Exchange(ref left, 1) != 0) return;
        budget.Leave();
        if (client is not null) shares.Leave(client);
    }

    private sealed record WatchedPipe(PipeReader Input, PipeWriter Output) : IDuplexPipe;
}
