using BraskGame.Platform;

namespace BraskGame;

public sealed partial class BraskBuilding
{
    private static readonly Color LocalGlow = new(0.05f, 0.55f, 1.0f);
    private static readonly Color RemoteGlow = new(1.0f, 0.08f, 0.05f);

    /// <summary>
    /// Replaces the building's model parts. The health bar's root stays. Until the scene can draw
    /// shapes the command center and the tower have no parts of their own.
    /// </summary>
    public void BuildVisual()
    {
        var bar = GetComponent<BraskWorldHealthBar>()?.barRoot;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var part = Transform.GetChild(i).SceneObject;
            if (part != bar) part.Destroy();
        }
    }

    /// <summary>The always-emissive trim colour of this building's side.</summary>
    public Color TeamGlow() => team == TeamId.Local ? LocalGlow : RemoteGlow;
}
