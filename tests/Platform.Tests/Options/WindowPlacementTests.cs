namespace FeralArena.Platform.Tests.Options;

public class WindowPlacementTests
{
    private static readonly PixelRect[] s_twoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 2560, 1440)];

    [Theory]
    // On its monitor: as it was.
    [InlineData(100, 80, 1280, 720, 100, 80, 1280, 720)]
    // On the second monitor: kept there.
    [InlineData(2200, 300, 1600, 900, 2200, 300, 1600, 900)]
    // Half off the right edge of the second: pulled in.
    [InlineData(4000, 900, 1280, 720, 3200, 720, 1280, 720)]
    // Mostly on the first but over the top: pulled down onto the first.
    [InlineData(-300, -200, 1280, 720, 0, 0, 1280, 720)]
    // Larger than its monitor: shrunk to it.
    [InlineData(10, 10, 3000, 2000, 0, 0, 1920, 1080)]
    // Its monitor is gone (it was far to the left): centred on the primary.
    [InlineData(-5000, 100, 1280, 720, 320, 180, 1280, 720)]
    public void A_remembered_window_lands_whole_on_a_monitor_there_is(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        Assert.Equal(new PixelRect(ex, ey, ew, eh), WindowPlacement.Fit(new PixelRect(x, y, w, h), s_twoMonitors));
    }

    [Fact]
    public void With_no_monitor_known_the_window_stays_as_remembered()
    {
        var r = new PixelRect(-5000, 100, 1280, 720);
        Assert.Equal(r, WindowPlacement.Fit(r, []));
    }
}
