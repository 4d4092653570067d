using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The six buildings of every battle: each side's command center on the centre line and its two
/// towers, in the order that decides ties between equally near targets. The game dresses them with
/// models and bars; a headless battle (the server's replay) takes them plain.
/// </summary>
public static class BraskBattlefield
{
    public const float CommandCenterHealth = 1500f;
    public const float DefenseTowerHealth = 650f;
    public const float BuildingHeight = 0.8f;
    public const float BaseZ = 9f;
    public const float TowerX = 3f;
    public const float TowerDepthFactor = 0.7f;

    /// <summary>Makes and registers one building of a side at a point.</summary>
    public delegate BraskBuilding BuildingMaker(TeamId team, Vector3 position, bool commandCenter, float health);

    /// <summary>
    /// Both bases, each as command center, left tower, right tower of this screen. The second player's
    /// screen (<paramref name="mirrored"/>) registers them in the order the first player's screen does,
    /// seen half a turn round: the rival's base first, each base's towers right before left, so that
    /// ties between equally near targets fall to the same building on both screens.
    /// </summary>
    public static (BraskBuilding[] Local, BraskBuilding[] Remote) CreateBases(bool mirrored, BuildingMaker make)
    {
        if (!mirrored)
        {
            var local = CreateBase(TeamId.Local, -BaseZ, towersRightFirst: false, make);
            return (local, CreateBase(TeamId.Remote, BaseZ, towersRightFirst: false, make));
        }
        var remote = CreateBase(TeamId.Remote, BaseZ, towersRightFirst: true, make);
        return (CreateBase(TeamId.Local, -BaseZ, towersRightFirst: true, make), remote);
    }

    /// <summary>A command center and its two towers at <paramref name="z"/>, made in that order.</summary>
    public static BraskBuilding[] CreateBase(TeamId team, float z, bool towersRightFirst, BuildingMaker make)
    {
        var center = make(team, new Vector3(0f, BuildingHeight, z), true, CommandCenterHealth);
        float first = towersRightFirst ? TowerX : -TowerX;
        var firstTower = make(team, new Vector3(first, BuildingHeight, TowerDepthFactor * z), false, DefenseTowerHealth);
        var secondTower = make(team, new Vector3(-first, BuildingHeight, TowerDepthFactor * z), false, DefenseTowerHealth);
        return towersRightFirst ? [center, secondTower, firstTower] : [center, firstTower, secondTower];
    }

    /// <summary>A building with nothing to show, registered with <paramref name="match"/>.</summary>
    public static BraskBuilding PlainBuilding(BraskMatchController match, TeamId team, Vector3 position, bool commandCenter, float health)
    {
        var body = new SceneObject(team + (commandCenter ? "_CommandCenter" : "_DefenseTower"));
        body.Transform.Position = position;
        var building = body.AddComponent<BraskBuilding>();
        building.isCommandCenter = commandCenter;
        building.Initialize(team, health);
        match.Register(building);
        return building;
    }
}
