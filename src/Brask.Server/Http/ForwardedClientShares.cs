using Microsoft.AspNetCore.HttpOverrides;

namespace BraskGame.Server;

/// <summary>
/// Behind a trusted proxy on this host every connection comes from the proxy, so the share of each
/// client is held here instead, by the forwarded address: every request in flight (a socket is one for
/// its whole life) counts against that client's share, and one over it is refused with 429.
/// </summary>
internal static class ForwardedClientShares
{
    private const string ProxiedKey = "brask.proxied";
    private const int RetryAfterSeconds = 5;

    public static void UseForwardedHeadersWithShares(this WebApplication app, AddressShares shares, SharedAddressShares? cluster)
    {
        app.Use((context, next) =>
        {
            if (context.Connection.RemoteIpAddress is { } peer && ClientAddresses.IsLoopback(peer)) context.Items[ProxiedKey] = true;
            return next(context);
        });
        // Only loopback proxies are trusted by default, so a remote client cannot pick its own address.
        app.UseForwardedHeaders(new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor });
        app.Use(async (context, next) =>
        {
            var address = context.Connection.RemoteIpAddress;
            if (!context.Items.ContainsKey(ProxiedKey) || address is null || ClientAddresses.IsLoopback(address))
            {
                await next(context);
                return;
            }
            string client = ClientAddresses.RateLimitKey(address);
            if (!shares.TryEnter(client) || !await AdmittedAcrossClusterAsync(shares, cluster, client))
            {
                context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
                await ApiResults.Refuse(StatusCodes.Status429TooManyRequests, "too many connections from this address").ExecuteAsync(context);
                return;
            }
            try
            {
                await next(context);
            }
            finally
            {
                shares.Leave(client);
            }
        });
    }

    /// <summary>On a cluster, whether the request just counted here stays within the client's share on all the nodes; if not, it is given back.</summary>
    private static async Task<bool> AdmittedAcrossClusterAsync(AddressShares shares, SharedAddressShares? cluster, string client)
    {
        if (cluster is null || await cluster.AdmitsAsync(client)) return true;
        shares.Leave(client);
        return false;
    }
}
