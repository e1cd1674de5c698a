using Xunit;

namespace FeralArena.TestKit;

/// <summary>A test that needs a display; skipped, with the reason, where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no display (DISPLAY is not set); CI runs the tests under xvfb-run";
        }
    }
}
