namespace BraskGame.Platform.Desktop;

/// <summary>What parts must share to be drawn in one instanced call.</summary>
internal readonly record struct BatchKey(GpuMesh Mesh, Material? Material, bool ReceiveShadows, int Layer);
