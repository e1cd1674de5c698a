using Raylib_cs;

namespace FeralArena.Platform.Rendering;

/// <summary>
/// The desktop window: raylib with OpenGL, keyboard, mouse and touch, and the audio device
/// when there is one. Esc does not close it (the game decides what Esc does); F11 toggles
/// full screen.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend
{
    private readonly RaylibRenderer _renderer = new();
    private readonly RaylibInput _input = new();
    private RaylibAudio? _audio;
    private Engine? _engine;
    private bool _closed;

    private RaylibBackend()
    {
    }

    public string Name => "window";

    public IInputSource? Input => _input;

    public IFrameRenderer? Renderer => _renderer;

    public RaylibRenderer FrameRenderer => _renderer;

    public bool ShouldClose => !_closed && Raylib.WindowShouldClose();

    /// <summary>Whether the last window opened asked for 4x multisampling (not on a driver that draws on the processor).</summary>
    public static bool MultisampleAsked { get; private set; }

    /// <summary>
    /// Opens the window, or returns null with <paramref name="problem"/> set ("no display: ...")
    /// when no display or OpenGL is available, because raylib would end the process instead.
    /// <paramref name="multisample"/> asks for 4x multisampled edges where a hardware driver offers them.
    /// With <paramref name="mustFit"/> a size larger than the screen is refused as a problem
    /// (a window far past the monitors costs gigabytes and draws a frame every few seconds).
    /// </summary>
    public static RaylibBackend? TryOpen(int width, int height, bool fullScreen, string title, out string? problem, bool vsync = true, bool multisample = true, bool mustFit = false)
    {
        problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            return null;
        }

        if (mustFit && DisplayCheck.ScreenSize() is { } screen && (width > screen.Width || height > screen.Height))
        {
            DisplayCheck.Release();
            problem = $"the window {width}x{height} does not fit the screen ({screen.Width}x{screen.Height}); give a --window of at most {screen.Width}x{screen.Height}";
            return null;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is a hint: a driver without multisampled windows gives a plain one and the game looks as before.
        // A driver that draws on the processor offers it but pays for every sample, so it is not asked for there.
        MultisampleAsked = multisample && !SoftwareGl.Likely();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0) | (MultisampleAsked ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, title);
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady())
        {
            problem = "no display: the window could not be created (OpenGL 3.3 is needed)";
            return null;
        }

        DisplayCheck.WatchForLoss();

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        if (fullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        return new RaylibBackend();
    }

    /// <summary>
    /// Sets the open window's icon from a PNG file's bytes. A picture raylib cannot read leaves the
    /// default icon and returns false: the icon is no reason not to play.
    /// </summary>
    public static bool SetWindowIcon(byte[] png)
    {
        if (OperatingSystem.IsMacOS())
        {
            // Windows there have no icon of their own (the app bundle's shows), and asking makes a warning line.
            return false;
        }

        var image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Width <= 0 || image.Height <= 0)
        {
            return false;
        }

        // The window system takes 8-bit RGBA only.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
        return true;
    }

    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.Services.Set<IWindowControl>(new RaylibWindow());
        engine.Screen.Width = Raylib.GetScreenWidth();
        engine.Screen.Height = Raylib.GetScreenHeight();
        if (AudioDeviceLikely())
        {
            Raylib.InitAudioDevice();
        }

        if (Raylib.IsAudioDeviceReady())
        {
            _audio = new RaylibAudio();
            engine.Services.Set<IAudioOutput>(_audio);
        }
        else
        {
            Log.Warn("No audio device: sound is off and the game goes on.");
        }
    }

    public bool SaveScreenshot(string path)
    {
        var scene = _engine?.Scenes.Active;
        if (scene is null)
        {
            Log.Error("No scene to take a screenshot of.");
            return false;
        }

        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot make the folder for the screenshot '{path}': {e.Message}");
            return false;
        }

        // Draw the last frame again and read it before it is presented: after the swap the back buffer is undefined.
        Raylib.BeginDrawing();
        _renderer.Draw(scene);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var png = EncodePng(image);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        if (png is null)
        {
            Log.Error($"Could not write the screenshot '{path}': the picture could not be encoded as PNG.");
            return false;
        }

        try
        {
            // A whole new file renamed into place: a failed or short write leaves nothing half-written, and a link there is replaced, not written through.
            DataFiles.ReplaceWhole(path, png);
        }
        catch (IOException e)
        {
            Log.Error($"Could not write the screenshot '{path}': {e.Message}.");
            return false;
        }

        Log.Info($"Screenshot saved to {path}");
        return true;
    }

    private static unsafe byte[]? EncodePng(Raylib_cs.Image image)
    {
        var size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8)
        {
            data = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        }

        if (data is null || size <= 0)
        {
            return null;
        }

        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        _renderer.Dispose();
        if (_audio is not null)
        {
            _audio.Dispose();
            Raylib.CloseAudioDevice();
        }
        else if (Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }

        Raylib.CloseWindow();
    }

    /// <summary>False when neither a sound server nor a sound card is there, so opening the device would only print errors.</summary>
    private static bool AudioDeviceLikely()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return Directory.Exists("/dev/snd")
            || Environment.GetEnvironmentVariable("PULSE_SERVER") is not null
            || (runtime is not null && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))));
    }
}
