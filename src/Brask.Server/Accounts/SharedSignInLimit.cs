using System.Globalization;

namespace BraskGame.Server;

/// <summary>On a cluster, holds the sign-in endpoints to the cluster-wide count of attempts per client address.</summary>
internal sealed class SharedSignInLimit(SharedSignInCounter? counter = null) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        if (counter is null) return await next(invocation);
        var context = invocation.HttpContext;
        int? retryAfter = await counter.RefusalAsync(ClientAddresses.RateLimitKey(context.Connection.RemoteIpAddress));
        if (retryAfter is null) return await next(invocation);
        context.Response.Headers.RetryAfter = retryAfter.Value.ToString(CultureInfo.InvariantCulture);
        return ApiResults.Refuse(StatusCodes.Status429TooManyRequests, "too many sign-in attempts; try again later");
    }
}
