using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Bench;

/// <summary>
/// Stands in for the bootstrap's arena where the bootstrap does not build one yet: the battle
/// camera and lights, a ground slab with the river, the dressing and both bases.
/// </summary>
internal static class FallbackArena
{
    private static readonly MaterialFinish Finish = new(null, true, 0.02f, 0.12f, 0.18f, 0.9f, 2.3f);

    public static BraskMatchController Build(Scene scene)
    {
        StressScene.BuildCameraAndLights(scene, pointLights: false);
        Slab(scene, "Terrain_Base", new(0f, -0.42f, 0f), new(14.8f, 0.75f, 25.8f), new Color(0.26f, 0.34f, 0.21f), false);
        Slab(scene, "Central_River", new(0f, 0.02f, 0f), new(14.1f, 0.16f, 1.7f), new Color(0.015f, 0.3f, 0.62f), true);
        var match = scene.CreateObject("Battle").AddComponent<BraskMatchController>();
        foreach (float z in (ReadOnlySpan<float>)[-9f, 9f])
        {
            var team = z < 0f ? TeamId.Local : TeamId.Remote;
            Building(match, team, new Vector3(0f, 0.8f, z), true);
            Building(match, team, new Vector3(-3f, 0.8f, 0.7f * z), false);
            Building(match, team, new Vector3(3f, 0.8f, 0.7f * z), false);
        }
        BraskArenaPolish.Build(match.SceneObject);
        return match;
    }

    private static void Slab(Scene scene, string name, Vector3 position, Vector3 scale, Color color, bool emissive)
    {
        var slab = Primitive.Create(scene, PrimitiveShape.Cube, name);
        slab.Transform.Position = position;
        slab.Transform.LocalScale = scale;
        slab.GetComponent<MeshRenderer>()!.SharedMaterial = BraskMaterials.Create(color, emissive, Finish);
    }

    private static void Building(BraskMatchController match, TeamId team, Vector3 position, bool command)
    {
        var body = new SceneObject(team + (command ? "_CommandCenter" : "_DefenseTower"));
        body.Transform.Position = position;
        body.Transform.LocalScale = new Vector3(0.95f);
        var building = body.AddComponent<BraskBuilding>();
        building.isCommandCenter = command;
        building.Initialize(team, command ? 1500f : 650f);
        match.Register(building);
        var bar = body.AddComponent<BraskWorldHealthBar>();
        bar.target = building;
        bar.worldOffset = new Vector3(0f, command ? 1.8f : 1.5f, 0f);
        bar.size = command ? new Vector2(90f, 9f) : new Vector2(65f, 8f);
    }
}
