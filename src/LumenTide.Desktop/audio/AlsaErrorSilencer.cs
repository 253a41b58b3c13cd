using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LumenTide.Desktop;

/// <summary>
/// On Linux the sound library prints its own error lines to the console when it finds no sound
/// card. While the sound device is being opened, its error handler is swapped for one that says
/// nothing, so a machine without sound gets just the game's one warning.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    /// <summary>Runs <paramref name="action"/> with the sound library's error lines silenced (where there is such a library).</summary>
    public static void Run(Action action)
    {
        bool silenced = false;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                SetHandler(&Ignore);
                silenced = true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No such library: nothing would print either.
            }
        }
        try
        {
            action();
        }
        finally
        {
            if (silenced) SetHandler(null);
        }
    }
}
