using System.Runtime.InteropServices;

namespace LumenTide.Desktop;

/// <summary>What draws the window: a graphics card, or the CPU (a virtual screen, a machine without a driver).</summary>
internal static class Renderer
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlSamples = 0x80A9;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(uint name);

    [DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static extern void GlGetIntegerv(uint name, out int value);

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();

    /// <summary>Hands the draws issued so far to the renderer without waiting for them.</summary>
    public static void Flush()
    {
        try
        {
            GlFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Nothing to hand over to: the draws go when the frame is presented.
        }
    }

    /// <summary>Samples a pixel of the window's framebuffer has (0 without multisampling); -1 when unknown.</summary>
    public static int Samples()
    {
        try
        {
            GlGetIntegerv(GlSamples, out int samples);
            return samples;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    /// <summary>The renderer's name as the driver gives it, for the window's current context; empty when unknown.</summary>
    public static string Name()
    {
        try
        {
            return Marshal.PtrToStringAnsi(GlGetString(GlRenderer)) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>The window is drawn by a software rasteriser (Mesa's llvmpipe, softpipe or swrast).</summary>
    public static bool IsSoftware()
    {
        string name = Name();
        return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
               || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
               || name.Contains("swrast", StringComparison.OrdinalIgnoreCase)
               || name.Contains("software", StringComparison.OrdinalIgnoreCase);
    }
}
