using System.Runtime.InteropServices;

namespace FeralArena.Platform.Rendering;

/// <summary>
/// Asks X11 and GLX whether a window can open before raylib tries, because raylib ends the
/// process when it cannot.
/// </summary>
internal static partial class DisplayCheck
{
    private const string Install = "run it on a desktop, or install a virtual display (Debian: apt-get install xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri) and start it under xvfb-run";

    /// <summary>
    /// Carries the result out of OnXError, a static callback; CanMakeCoreContext clears it before
    /// the attempt and reads it after XSync.
    /// </summary>
    private static bool s_xError;
    /// <summary>
    /// Owned from a successful Problem until Release; zero means nothing is held.
    /// </summary>
    private static IntPtr s_held;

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
            // A null name makes Xlib read DISPLAY itself, the variable tested above.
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

        // Stays false on every path but success, so the finally closes the connection after a
        // failed check or an exception.
        var keep = false;
        try
        {
            if (!glXQueryExtension(dpy, out _, out _))
            {
                return $"no display: the X server at '{display}' has no GLX (OpenGL) extension; {Install}";
            }

            if (!CanMakeCoreContext(dpy))
            {
                // raylib would crash inside the window's creation.
                var overridden = Environment.GetEnvironmentVariable("MESA_GL_VERSION_OVERRIDE") is { Length: > 0 } v ? $" (MESA_GL_VERSION_OVERRIDE={v} is set)" : "";
                return $"OpenGL 3.3 is needed: the driver for '{display}' cannot make an OpenGL 3.3 core context{overridden}; update the graphics driver or use Mesa's (apt-get install libgl1-mesa-dri)";
            }

            // Held until the window is open: an X server with no client left resets itself, and a
            // window asked for during the reset fails (raylib then crashes).
            s_held = dpy;
            keep = true;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // XOpenDisplay has already run from libX11 by now, so a load failure here is put down
            // to libGL.
            return $"no display: the OpenGL library libGL.so.1 is missing (apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri); {Install}";
        }
        finally
        {
            if (!keep)
            {
                _ = XCloseDisplay(dpy);
            }
        }
    }

    /// <summary>
    /// From now on a lost connection to the X server (the server killed, the session ended) ends
    /// the game through <see cref="GameHost.AbortRun"/>, with a line of ours and the settings
    /// saved, instead of the X library's own line and an exit that skips the game's.
    /// </summary>
    public static unsafe void WatchForLoss()
    {
        if (OperatingSystem.IsLinux())
        {
            _ = XSetIOErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, int>)&OnConnectionLost);
        }
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(IntPtr display)
    {
        // The X library ends the process if this returns, so it never does.
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        GameHost.AbortRun($"The display '{name}' is gone (its X server closed the connection); quitting with the settings saved.");
        Console.Error.WriteLine(Log.Escape($"feral-arena: the display '{name}' is gone (its X server closed the connection)"));
        Environment.Exit(1);
        return 0;
    }

    /// <summary>The size of the X screen (every monitor together), or null when there is no display to ask.</summary>
    public static (int Width, int Height)? ScreenSize()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var dpy = s_held != IntPtr.Zero ? s_held : XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                var screen = XDefaultScreen(dpy);
                return (XDisplayWidth(dpy, screen), XDisplayHeight(dpy, screen));
            }
            finally
            {
                if (dpy != s_held)
                {
                    _ = XCloseDisplay(dpy);
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Lets go of the connection that <see cref="Problem"/> kept open.</summary>
    public static void Release()
    {
        // Zeroing the field makes a repeated call, or one after a failed Problem, do nothing.
        if (s_held != IntPtr.Zero)
        {
            _ = XCloseDisplay(s_held);
            s_held = IntPtr.Zero;
        }
    }

    /// <summary>Makes (and drops) the context raylib will ask for, with X errors caught instead of ending the process.</summary>
    private static unsafe bool CanMakeCoreContext(IntPtr dpy)
    {
        var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glXGetProcAddressARB("glXCreateContextAttribsARB");
        if (create is null)
        {
            return false;
        }

        // GLX_DRAWABLE_TYPE: window, GLX_RENDER_TYPE: RGBA.
        var fbAttribs = stackalloc int[] { 0x8010, 1, 0x8011, 1, 0 };
        var configs = glXChooseFBConfig(dpy, XDefaultScreen(dpy), fbAttribs, out var count);
        if (configs == IntPtr.Zero || count < 1)
        {
            return false;
        }

        // Major 3, minor 3, core profile.
        var ctxAttribs = stackalloc int[] { 0x2091, 3, 0x2092, 3, 0x9126, 1, 0 };
        // Xlib's default handler exits the process on a protocol error, so this one must be in
        // place before the create call. Handlers are process-wide, hence the restore in the
        // finally.
        var old = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnXError);
        s_xError = false;
        try
        {
            var context = create(dpy, *(IntPtr*)configs, IntPtr.Zero, 1, ctxAttribs);
            // X errors arrive asynchronously; XSync waits for the server, so a refusal reaches
            // OnXError before the flag is read and the old handler returns.
            _ = XSync(dpy, 0);
            if (context != IntPtr.Zero)
            {
                glXDestroyContext(dpy, context);
                _ = XSync(dpy, 0);
            }

            // A non-zero handle is not proof enough, since the server may still have reported an
            // error.
            return context != IntPtr.Zero && !s_xError;
        }
        finally
        {
            _ = XSetErrorHandler(old);
            _ = XFree(configs);
        }
    }

    /// <summary>
    /// Xlib calls this from native code, so no exception may leave it; it only sets the flag.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, IntPtr errorEvent)
    {
        s_xError = true;
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(IntPtr handler);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);

    [LibraryImport("libGL.so.1")]
    private static unsafe partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int* attribs, out int count);

    [LibraryImport("libGL.so.1")]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>
    /// GLX returns a four-byte int here, which UnmanagedType.Bool matches.
    /// </summary>
    [LibraryImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
