using System.Runtime.InteropServices;

namespace SunsideDock.Platform;

/// <summary>What the OpenGL context in use says about itself; needs the window's context to be current.</summary>
internal static partial class GpuInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)", a GPU's model), or null where it cannot be asked.</summary>
    public static string? RendererName()
    {
        try
        {
            var name = OperatingSystem.IsWindows() ? WindowsGetString(GlRenderer)
                : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? LinuxGetString(GlRenderer)
                : IntPtr.Zero;
            return name == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>True for the rasterisers that draw on the CPU, where every full-screen pass or extra sample costs frame time.</summary>
    public static bool IsSoftware(string? rendererName) =>
        rendererName is not null &&
        (rendererName.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
         rendererName.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
         rendererName.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase) ||
         rendererName.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase) ||
         rendererName.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase));

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr LinuxGetString(uint name);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetString")]
    private static partial IntPtr WindowsGetString(uint name);
}
