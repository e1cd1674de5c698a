/*
 * Checks the UiLayout builders by comparing the screen rectangles they produce with hand-worked
 * ones, and by pressing a built button. Anchors count Y upward from the bottom, while screen
 * rectangles count it downward from the top, so the expected Y values are turned over.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Ui;

public class UiLayoutTests
{
    [Fact]
    public void A_built_button_sits_where_its_anchor_says_and_clicks_through_its_caption()
    {
        using var ui = new UiFixture(1920, 1080);
        var clicks = 0;
        // Anchored at the bottom right, 50 units in from both edges.
        var button = UiLayout.Button(ui.CanvasObject.Transform, "Quit", Vector2.One with { Y = 0 }, Vector2.One with { Y = 0 }, new Vector2(260, 100), new Vector2(-50, 50),
            Color.Red, "Quit", 40f, Color.White, () => clicks++);
        // One canvas unit is one pixel at this size, which gives X = 1610 and Y = 930. The offset
        // leads to the button's own bottom right corner, not its centre.
        var r = button.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(new Rect(1920 - 50 - 260, 1080 - 50 - 100, 260, 100), r);

        var caption = UiLayout.CaptionOf(button);
        Assert.NotNull(caption);
        Assert.Equal(("Quit", 40f), (caption.Value, caption.FontSize));
        // This is the button's middle.
        ui.Press(0, new Vector2(r.X + 130, r.Y + 50));
        Assert.Equal(1, clicks);

        // An empty caption text yields no caption to find.
        var bare = UiLayout.Button(ui.CanvasObject.Transform, "Icon", Vector2.Zero, Vector2.Zero, new Vector2(80, 80), Vector2.Zero, Color.Red, "", 40f, Color.White);
        Assert.Null(UiLayout.CaptionOf(bare));
    }

    [Fact]
    public void Labels_and_stretched_layers_fill_their_rectangles()
    {
        using var ui = new UiFixture(1280, 720);
        var layer = UiLayout.Stretch(ui.CanvasObject.Transform, "Layer", 30f);
        var label = UiLayout.Label(layer.Transform, "Score", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(400, 60), Vector2.Zero, "0", 48f, Color.White, TextAnchor.UpperLeft);
        var s = ui.Canvas.ScaleFactor;
        // The inset applies on both sides, so each dimension loses 60 scaled units.
        Assert.Equal(new Rect(30 * s, 30 * s, 1280 - (60 * s), 720 - (60 * s)), layer.GetScreenRect());
        var r = label.GetComponent<RectTransform>()!.GetScreenRect();
        // Centred on the layer, the label starts half its 400 units left of 640, with its top on
        // the layer's top edge.
        Assert.Equal(640f - (200 * s), r.X, 0.01f);
        Assert.Equal(30 * s, r.Y, 0.01f);
        Assert.Equal(TextAnchor.UpperLeft, label.Alignment);
    }
}
