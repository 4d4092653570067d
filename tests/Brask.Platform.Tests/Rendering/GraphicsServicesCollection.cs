namespace BraskGame.Platform.Tests.Rendering;

/// <summary>Tests that replace the global graphics services run alone, so no other test sees their stand-ins.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GraphicsServicesCollection
{
    public const string Name = "Graphics services";
}
