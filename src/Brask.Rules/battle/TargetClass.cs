namespace BraskGame;

/// <summary>
/// What an attacker may hit (a set of flags) and what a target is (a single flag). An attack is
/// allowed when the two share a bit.
/// </summary>
[Flags]
public enum TargetClass
{
    None = 0,
    Ground = 1,
    Air = 2,
    Building = 4,
    All = Ground | Air | Building,
}
