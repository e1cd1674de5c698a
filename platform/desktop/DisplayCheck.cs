using System.Runtime.InteropServices;

namespace FeralArena.Platform.Rendering;

/// <summary>
/// Asks X11 and GLX whether a window can open before raylib tries, because raylib ends the
/// process when it cannot.
/// </summary>
internal static partial class DisplayCheck
{
    private const string Install = "run it on a desktop, or install a virtual display (Debian: apt-get install xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri) and start it with xvfb-run -s \"-screen 0 1280x720x24\" feral-arena ...";

    /// <summary>Null when a window can open; otherwise the reason, starting with "no display:".</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return $"no display: DISPLAY is not set; {Install}";
        }

        IntPtr dpy;
        try
        {
            dpy = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"no display: the X11 library libX11.so.6 is missing (apt-get install libx11-6); {Install}";
        }

        if (dpy == IntPtr.Zero)
        {
            return $"no display: cannot open the X display '{display}'; {Install}";
        }

        try
        {
            if (!glXQueryExtension(dpy, out _, out _))
            {
                return $"no display: the X server at '{display}' has no GLX (OpenGL) extension; {Install}";
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"no display: the OpenGL library libGL.so.1 is missing (apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri); {Install}";
        }
        finally
        {
            _ = XCloseDisplay(dpy);
        }

        return null;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
