using Microsoft.AspNetCore.Http.Features;

namespace BraskGame.Server;

/// <summary>
/// Gives every socket upgrade at "/ws" its budget before the WebSocket layer takes the connection, so
/// that the frames it handles on its own (pings, pongs, continuations) are counted with the messages.
/// </summary>
internal static class SocketFrameBudget
{
    private const string BudgetKey = "brask.socketBudget";

    /// <summary>Must run before the WebSocket middleware, which takes the upgrade feature as it finds it.</summary>
    public static void UseSocketFrameBudget(this WebApplication app, ServerSettings settings, TimeProvider clock) =>
        app.Use((context, next) =>
        {
            var upgrade = context.Features.Get<IHttpUpgradeFeature>();
            if (upgrade is not null && context.Request.Path.StartsWithSegments(RealtimeEndpoint.Path))
            {
                var budget = new MessageBudget(settings.SocketMessagesPerSecond, clock.GetUtcNow().ToUnixTimeMilliseconds());
                context.Items[BudgetKey] = budget;
                context.Features.Set<IHttpUpgradeFeature>(new CountedUpgrade(upgrade, budget, clock));
            }
            return next(context);
        });

    /// <summary>The budget the upgrade was given, or a new one when it went round the counting (a test host, say).</summary>
    public static MessageBudget For(HttpContext context, ServerSettings settings, TimeProvider clock) =>
        context.Items[BudgetKey] as MessageBudget ?? new MessageBudget(settings.SocketMessagesPerSecond, clock.GetUtcNow().ToUnixTimeMilliseconds());

    private sealed class CountedUpgrade(IHttpUpgradeFeature inner, MessageBudget budget, TimeProvider clock) : IHttpUpgradeFeature
    {
        public bool IsUpgradableRequest => inner.IsUpgradableRequest;

        public async Task<Stream> UpgradeAsync() => new FrameCountingStream(await inner.UpgradeAsync(), budget, clock);
    }
}
