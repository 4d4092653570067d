using System.Numerics;
using BraskGame.Platform;
using BraskGame.Platform.Tests;

namespace BraskGame.Desktop.Tests;

/// <summary>What a player sees of a practice battle: bases, river, bridges, health bars, moving units and effects.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class BattleScreenTests(WindowFixture window)
{
    [Fact]
    public void At_the_start_the_blue_base_is_in_the_lower_half_the_red_base_in_the_upper_half_and_the_river_crosses_between_two_bridges()
    {
        var seen = window.Run(() =>
        {
            using var battle = new BattleOnScreen(seed: 11);
            var shot = battle.Shoot("battle-start");
            return (Shot: shot,
                Local: battle.Project(new Vector3(0f, 0.8f, -9f)), Remote: battle.Project(new Vector3(0f, 0.8f, 9f)),
                Water: new[] { -4.4f, -0.8f, 0f, 0.8f, 4.4f }.Select(x => battle.Project(new Vector3(x, 0.1f, 0f))).ToArray(),
                Decks: new[] { -2.8f, 2.8f }.Select(x => battle.Project(new Vector3(x + 0.6f, 0.43f, 0.45f))).ToArray());
        });
        var shot = seen.Shot;
        Assert.True(seen.Local.Y > shot.Height / 2f && seen.Remote.Y < shot.Height / 2f);
        var (localBlue, localRed) = SideColours(shot, seen.Local, 70);
        var (remoteBlue, remoteRed) = SideColours(shot, seen.Remote, 70);
        Assert.True(localBlue > 150 && localBlue > 4 * localRed, $"around the local base: {localBlue} blue, {localRed} red pixels");
        Assert.True(remoteRed > 150 && remoteRed > 4 * remoteBlue, $"around the rival base: {remoteRed} red, {remoteBlue} blue pixels");
        foreach (var point in seen.Water)
            Assert.True(Screenshot.IsWater(shot.Mean(point)), $"water at {point}: {shot.Mean(point)}");
        foreach (var point in seen.Decks)
        {
            var deck = shot.Mean(point);
            Assert.False(Screenshot.IsWater(deck), $"a bridge deck crosses the water at {point}: {deck}");
            Assert.True(Math.Abs(deck.R - deck.B) < 0.12f && deck.B > 0.06f, $"the grey deck at {point}: {deck}");
        }
    }

    [Fact]
    public void Health_bars_in_their_sides_colour_stand_above_all_six_buildings()
    {
        var seen = window.Run(() =>
        {
            using var battle = new BattleOnScreen(seed: 12);
            var shot = battle.Shoot("battle-health-bars");
            return battle.Match.Targets.OfType<BraskBuilding>().Select(building =>
            {
                var bar = building.GetComponent<BraskWorldHealthBar>()!;
                var centre = building.Transform.Position + bar.worldOffset;
                // Near both ends of the bar, clear of whatever the building raises behind its middle.
                var ends = new[] { -0.38f, 0.38f }.Select(f => battle.Project(centre + new Vector3(f * bar.worldWidth, 0f, 0f))).ToArray();
                return (building.team, Ends: ends, Body: battle.Project(building.Transform.Position), Shot: shot);
            }).ToArray();
        });
        Assert.Equal(6, seen.Length);
        foreach (var (team, ends, body, shot) in seen)
        foreach (var end in ends)
        {
            Assert.True(end.Y < body.Y - 10f, $"the bar is drawn above the building: bar {end}, building {body}");
            int own = shot.Count((int)end.X - 5, (int)end.Y - 4, (int)end.X + 5, (int)end.Y + 4, team == TeamId.Local ? Screenshot.IsBlue : Screenshot.IsRed);
            Assert.True(own > 8, $"{team} bar end at {end}: {own} pixels of its colour");
        }
    }

    [Fact]
    public void After_a_few_seconds_of_play_the_units_have_moved_on_screen()
    {
        var seen = window.Run(() =>
        {
            using var battle = new BattleOnScreen(seed: 13);
            // Sturdy enough to live through the rival's first plays, so each is seen in both shots.
            battle.DeployLocal(UnitKind.Tank, new Vector3(-2.8f, 0f, -4.5f)).maxHealth = 1e6f;
            battle.DeployLocal(UnitKind.Infantry, new Vector3(2.8f, 0f, -3.5f)).maxHealth = 1e6f;
            foreach (var unit in battle.LiveUnits()) unit.health = unit.maxHealth;
            battle.Run(0.5f);
            var before = battle.Shoot("battle-units-before");
            var units = battle.LiveUnits();
            var from = units.Select(unit => unit.Transform.Position).ToArray();
            battle.Run(3f);
            var after = battle.Shoot("battle-units-after");
            var moved = new List<(Vector3 From, Vector3 To, int Changed)>();
            for (int i = 0; i < units.Count; i++)
            {
                if (!units[i].IsAlive) continue;
                var to = units[i].Transform.Position;
                var a = battle.Project(from[i]);
                var b = battle.Project(to);
                int x0 = (int)MathF.Min(a.X, b.X) - 12, x1 = (int)MathF.Max(a.X, b.X) + 12;
                int y0 = (int)MathF.Min(a.Y, b.Y) - 30, y1 = (int)MathF.Max(a.Y, b.Y) + 12;
                moved.Add((from[i], to, after.DifferingPixels(before, x0, y0, x1, y1)));
            }
            return moved;
        });
        Assert.True(seen.Count >= 2, $"units alive through both shots: {seen.Count}");
        foreach (var (from, to, changed) in seen)
        {
            Assert.True(Vector3.Distance(from, to) > 0.5f, $"a unit stood still at {from}");
            Assert.True(changed > 60, $"the picture changed little where a unit went from {from} to {to}: {changed} pixels");
        }
    }

    /// <summary>
    /// A hit's own flash starts at the aim point inside the victim's body, where the model hides it;
    /// the explosion of a shot that kills stands clear of the body.
    /// </summary>
    [Fact]
    public void A_tank_shell_that_kills_a_soldier_shows_a_bright_explosion_where_it_lands()
    {
        var seen = window.Run(() =>
        {
            using var battle = new BattleOnScreen(seed: 14);
            // A rival soldier held still in the local half, one shell from death, and a local tank in range.
            var soldier = battle.Match.SpawnUnit(TeamId.Remote,
                UnitStats.Create(UnitKind.Infantry) with { moveSpeed = 0f, attackRange = 0f, maxHealth = 60f }, new Vector3(1.2f, 0f, -2.2f));
            var tank = battle.DeployLocal(UnitKind.Tank, new Vector3(1.2f, 0f, -5.6f));
            tank.Setup(TeamId.Local, UnitStats.Create(UnitKind.Tank) with { moveSpeed = 0f, maxHealth = 1e6f });
            var where = battle.Project(soldier.Transform.Position + new Vector3(0f, 0.55f, 0f));
            var previous = battle.Shoot("battle-before-hit", 1f / 30f);
            for (int frame = 0; frame < 150 && soldier.IsAlive; frame++)
            {
                var shot = battle.Shoot("battle-hit", 1f / 30f);
                if (!soldier.IsAlive) return (Landed: true, Where: where, Before: previous, After: shot);
                previous = shot;
            }
            return (Landed: false, Where: where, Before: previous, After: previous);
        });
        Assert.True(seen.Landed, "a shell landed within five seconds");
        int x0 = (int)seen.Where.X - 30, x1 = (int)seen.Where.X + 30, y0 = (int)seen.Where.Y - 40, y1 = (int)seen.Where.Y + 30;
        int hotBefore = seen.Before.Count(x0, y0, x1, y1, IsHot);
        int hotAfter = seen.After.Count(x0, y0, x1, y1, IsHot);
        Assert.True(hotAfter > 2 * hotBefore + 40, $"bright warm pixels where the shell landed {seen.Where}: {hotBefore} before, {hotAfter} after");
    }

    private static (int Blue, int Red) SideColours(Screenshot shot, Vector2 centre, int half)
    {
        int x0 = (int)centre.X - half, x1 = (int)centre.X + half, y0 = (int)centre.Y - half, y1 = (int)centre.Y + half;
        return (shot.Count(x0, y0, x1, y1, Screenshot.IsBlue), shot.Count(x0, y0, x1, y1, Screenshot.IsRed));
    }

    /// <summary>A glowing warm colour: a flash, not the arena's dull ground.</summary>
    private static bool IsHot(Platform.Color c) => c.R > 0.85f && c.G > 0.3f && c.B < 0.5f * c.G;
}
