using System.Runtime.InteropServices;

namespace BraskGame.Platform.Desktop;

/// <summary>What the GL driver says of itself; read once a context is current.</summary>
internal static unsafe class GlDriver
{
    private const uint RendererName = 0x1F01;
    private static readonly Lazy<bool> software = new(ReadSoftware);

    /// <summary>Whether pictures are drawn by the CPU (Mesa's llvmpipe, softpipe or swrast).</summary>
    public static bool IsSoftwareRasterizer => software.Value;

    private static bool ReadSoftware()
    {
        var getString = (delegate* unmanaged<uint, byte*>)GlEntryPoints.Find("glGetString");
        if (getString == null) return false;
        string name = Marshal.PtrToStringUTF8((IntPtr)getString(RendererName)) ?? "";
        return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("swrast", StringComparison.OrdinalIgnoreCase) || name.Contains("software", StringComparison.OrdinalIgnoreCase);
    }
}
