using System.Runtime.InteropServices;

namespace FeralArena.Platform.Rendering;

/// <summary>
/// Whether the OpenGL driver draws on the processor (Mesa's llvmpipe or softpipe, as under Xvfb).
/// There 4x multisampling is offered but writes every sample by hand, which doubles the cost of
/// a frame, so the window does not ask for it.
/// </summary>
internal static unsafe partial class SoftwareGl
{
    private const int GlxRendererAcceleratedMesa = 0x8186;

    /// <summary>True when the driver says it is not hardware accelerated; false when it is or cannot say.</summary>
    public static bool Likely()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true")
        {
            return true;
        }

        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            var dpy = XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero)
            {
                return false;
            }

            try
            {
                var query = (delegate* unmanaged<IntPtr, int, int, int, uint*, int>)glXGetProcAddressARB("glXQueryRendererIntegerMESA");
                uint accelerated = 1;
                return query is not null && query(dpy, XDefaultScreen(dpy), 0, GlxRendererAcceleratedMesa, &accelerated) != 0 && accelerated == 0;
            }
            finally
            {
                _ = XCloseDisplay(dpy);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The driver's glFlush, or null where it cannot be found.</summary>
    public static delegate* unmanaged<void> Flush()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            return (delegate* unmanaged<void>)glXGetProcAddressARB("glFlush");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);
}
