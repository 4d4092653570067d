using System.Numerics;

namespace BraskGame.Tests.Battle;

/// <summary>
/// The rules favour neither side: armies mirrored through the field's centre, on lanes where they
/// never meet, path, aim and deal damage as mirror images. (Where units meet, the one updated
/// later in a frame sees fresher positions, so meetings are not exact mirrors.)
/// </summary>
public sealed class MirroredBattleTests : BattleFixture
{
    [Fact]
    public void Mirrored_lanes_give_mirrored_paths_and_damage()
    {
        var match = CreateController();
        var (local, remote) = CreateBases(match);
        var army = new (UnitKind Kind, float X, float Z)[] { (UnitKind.Tank, 2f, -5f), (UnitKind.Sniper, 4f, -3f) };
        var localUnits = new List<BraskUnit>();
        var remoteUnits = new List<BraskUnit>();
        foreach (var (kind, x, z) in army)
        {
            localUnits.Add(match.SpawnUnit(TeamId.Local, UnitStats.Create(kind), new Vector3(x, 0f, z)));
            remoteUnits.Add(match.SpawnUnit(TeamId.Remote, UnitStats.Create(kind), new Vector3(-x, 0f, -z)));
        }

        for (int second = 0; second < 40; second++)
        {
            RunSeconds(1f);
            for (int i = 0; i < army.Length; i++)
            {
                Assert.Equal(localUnits[i].health, remoteUnits[i].health, 2);
                var at = localUnits[i].Transform.Position;
                Assert.Equal(new Vector3(-at.X, at.Y, -at.Z), remoteUnits[i].Transform.Position, new Vector3Comparer(1e-3f));
            }
            for (int i = 0; i < 3; i++) Assert.Equal(local[i].health, remote[MirrorOf(i)].health, 2);
        }
        Assert.True(remote[2].health < 650f);
        Assert.True(localUnits[0].health < 430f);
    }

    // Left and right towers swap under the half turn; the command center stays itself.
    private static int MirrorOf(int building) => building == 0 ? 0 : 3 - building;
}
