namespace FeralArena.Platform;

/// <summary>
/// What a host runs the engine on: a window with a renderer, audio and real input, or nothing
/// at all (headless). Every other code path is the same.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    string Name { get; }

    /// <summary>The window's input, or null to keep the engine's scripted input.</summary>
    IInputSource? Input { get; }

    /// <summary>Draws each frame, or null when headless.</summary>
    IFrameRenderer? Renderer { get; }

    /// <summary>True once the user closed the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Called once the engine exists, before the first frame.</summary>
    void Attach(Engine engine);

    /// <summary>Saves the frame drawn last as a PNG; false (with a logged reason) when it cannot.</summary>
    bool SaveScreenshot(string path);
}

/// <summary>No window, no GPU, no audio device: frames run as fast as they can.</summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    public string Name => "headless";

    public IInputSource? Input => null;

    public IFrameRenderer? Renderer => null;

    public bool ShouldClose => false;

    public void Attach(Engine engine)
    {
    }

    public bool SaveScreenshot(string path)
    {
        Log.Error("A screenshot needs a window: run without --headless.");
        return false;
    }

    public void Dispose()
    {
    }
}
