using BraskGame.Platform;

namespace BraskGame;

/// <summary>A building's model read as the building's own: <c>building.BuildVisual()</c>, <c>BraskBuilding.Materials</c>.</summary>
public static class BraskBuildingLook
{
    extension(BraskBuilding)
    {
        public static BraskMaterialCache Materials => BraskBuildingVisual.Materials;

        public static Material MaterialFor(Color color, bool emissive) => BraskBuildingVisual.MaterialFor(color, emissive);
    }

    extension(BraskBuilding building)
    {
        /// <summary>The building's model, made on first use.</summary>
        public BraskBuildingVisual Visual =>
            building.GetComponent<BraskBuildingVisual>() ?? building.AddComponent<BraskBuildingVisual>();

        /// <summary>Replaces the building's model parts (the health bar's root stays) and hides its own shape.</summary>
        public void BuildVisual() => building.Visual.BuildVisual();

        /// <summary>The always-emissive trim colour of this building's side.</summary>
        public Color TeamGlow() => building.Visual.TeamGlow();
    }
}
