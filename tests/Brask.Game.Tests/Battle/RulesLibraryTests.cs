using System.Reflection;

namespace BraskGame.Tests.Battle;

/// <summary>
/// The battle rules live in a library of their own that the server can load: it stands on the
/// engine model and the contract only, never on the game's presentation, audio or online client,
/// nor on the desktop backend. The contract stands on nothing of the project.
/// </summary>
public sealed class RulesLibraryTests
{
    private static readonly string[] Allowed = ["Brask.Platform", "Brask.Contract"];

    public static TheoryData<Type> RuleTypes => new()
    {
        typeof(BraskMatchController), typeof(BraskUnit), typeof(BraskBuilding), typeof(BraskProjectile),
        typeof(BraskCombatTarget), typeof(BraskDeck), typeof(BraskEnemyAI), typeof(TeamId),
        typeof(UnitStats), typeof(BraskBattleEvents), typeof(IBraskMatchLink), typeof(BraskCardCollection),
    };

    public static TheoryData<Type> ContractTypes => new()
    {
        typeof(UnitKind), typeof(MatchOutcome), typeof(BraskCards), typeof(BraskMatchRules),
        typeof(BraskArena), typeof(BraskRewards), typeof(BraskSides),
        typeof(BraskOnlinePlayer), typeof(BraskOnlineMatch), typeof(BraskMatchHistoryItem), typeof(WsEnvelope), typeof(GuestRequest),
    };

    [Theory]
    [MemberData(nameof(ContractTypes))]
    public void Every_shared_number_and_wire_record_lives_in_the_contract(Type type) =>
        Assert.Equal("Brask.Contract", type.Assembly.GetName().Name);

    [Fact]
    public void The_game_keeps_no_wire_record_of_its_own_but_the_geolocation_answer()
    {
        var game = typeof(BraskBattlePresentation).Assembly;

        var wire = game.GetTypes().Where(type => type.Name.EndsWith("Request", StringComparison.Ordinal)
            || type.Name.EndsWith("Response", StringComparison.Ordinal) || type.Name == nameof(WsEnvelope)).Select(type => type.Name);

        Assert.Equal(["GeoLookupResponse"], wire);
    }

    [Fact]
    public void The_contract_references_no_project_assembly()
    {
        var own = typeof(BraskCards).Assembly.GetReferencedAssemblies().Select(reference => reference.Name!).Where(IsProjectOrBackend);

        Assert.Empty(own);
    }

    [Theory]
    [MemberData(nameof(RuleTypes))]
    public void Every_rule_type_lives_in_the_rules_library(Type type) =>
        Assert.Equal("Brask.Rules", type.Assembly.GetName().Name);

    [Fact]
    public void The_rules_library_references_no_project_assembly_but_the_engine_model_and_the_contract()
    {
        var rules = typeof(BraskMatchController).Assembly;

        var own = rules.GetReferencedAssemblies().Select(reference => reference.Name!).Where(IsProjectOrBackend).ToList();

        Assert.True(own.All(Allowed.Contains), $"the rules reference {string.Join(", ", own)}");
        Assert.Contains("Brask.Platform", own);
    }

    /// <summary>The solution's own assemblies and the desktop backend's native binding.</summary>
    private static bool IsProjectOrBackend(string name) =>
        name.StartsWith("Brask", StringComparison.Ordinal) || name.StartsWith("Raylib", StringComparison.Ordinal);

    [Fact]
    public void The_check_sees_the_game_assembly_as_a_project_assembly()
    {
        var game = typeof(BraskBattlePresentation).Assembly.GetName().Name!;

        Assert.True(IsProjectOrBackend(game));
        Assert.DoesNotContain(game, Allowed);
        Assert.True(IsProjectOrBackend("Raylib-cs"));
    }
}
