using Microsoft.AspNetCore.Connections.Features;

namespace BraskGame.Server;

/// <summary>
/// Bounds the requests one connection may carry, pipelined or one after another: the answer to the
/// last one closes the connection, so a client that queues thousands of requests meets the connection
/// share and the rate limits again when it opens the next.
/// </summary>
internal static class RequestsPerConnection
{
    private const string CountKey = "brask.requests";

    public static void UseRequestsPerConnection(this WebApplication app, int most) =>
        app.Use((context, next) =>
        {
            var items = context.Features.Get<IConnectionItemsFeature>()?.Items;
            if (items is not null)
            {
                int count = items.TryGetValue(CountKey, out object? seen) && seen is int earlier ? earlier + 1 : 1;
                items[CountKey] = count;
                if (count >= most) context.Response.Headers.Connection = "close";
            }
            return next(context);
        });
}
