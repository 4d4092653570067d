namespace BraskGame.Server.Tests.Contract;

/// <summary>The server stands on the contract and the battle rules, never on the game's presentation, online client or the desktop backend.</summary>
public sealed class ServerReferencesTests
{
    [Fact]
    public void The_server_references_the_contract_and_the_rules_and_no_game_or_backend_assembly()
    {
        var own = typeof(ServerApp).Assembly.GetReferencedAssemblies().Select(reference => reference.Name!)
            .Where(name => name.StartsWith("Brask", StringComparison.Ordinal) || name.StartsWith("Raylib", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToList();

        Assert.Contains("Brask.Contract", own);
        Assert.All(own, name => Assert.Contains(name, new[] { "Brask.Contract", "Brask.Rules", "Brask.Platform" }));
    }
}
