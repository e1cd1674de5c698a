using System.Numerics;
using FeralArena.Platform;
using FeralArena.Utils;

namespace FeralArena.Game;

/// <summary>
/// Moves a canvas's controls into one panel fitted to the screen's safe area, so a notch or a
/// rounded corner covers none of them. Called once a scene's builders have added everything.
/// </summary>
public static class SafeAreaPanel
{
    public const string Name = "Safe area";

    /// <summary>
    /// Puts every child of <paramref name="canvas"/> anchored to an edge or a corner under the
    /// safe-area panel. Full-screen layers (the look area, overlays) keep covering the whole
    /// screen, and whatever is anchored at the centre stays on the screen's centre, where the
    /// view's aim is.
    /// </summary>
    public static RectTransform Fit(Canvas canvas)
    {
        var root = canvas.Transform;
        var moving = new List<Transform>();
        var staying = new List<Transform>();
        var seenMoving = false;
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (StaysOnScreen(child.GameObject.GetComponent<RectTransform>()))
            {
                // Later siblings draw on top: one that drew over a moved control still does.
                if (seenMoving)
                {
                    staying.Add(child);
                }
            }
            else
            {
                moving.Add(child);
                seenMoving = true;
            }
        }

        var panel = new GameObject(Name, root).AddComponent(new RectTransform().Stretch());
        foreach (var child in moving)
        {
            child.SetParent(panel.Transform, keepWorld: false);
        }

        foreach (var child in staying)
        {
            child.SetParent(null, keepWorld: false);
            child.SetParent(root, keepWorld: false);
        }

        canvas.GameObject.AddComponent(new SafeAreaMover { _canvas = canvas, _safeAreaTransform = panel });
        return panel;
    }

    private static bool StaysOnScreen(RectTransform? rect) =>
        rect is null
        || (rect.AnchorMin == Vector2.Zero && rect.AnchorMax == Vector2.One)
        || (rect.AnchorMin == new Vector2(0.5f, 0.5f) && rect.AnchorMax == rect.AnchorMin);
}
