using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Ui;

/// <summary>A canvas in a headless world, and helpers to place widgets and press on them.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 720)
    {
        World = new TestWorld();
        Resize(width, height);
        CanvasObject = new GameObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        World.Step();
    }

    public TestWorld World { get; }

    public GameObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public void Resize(int width, int height)
    {
        World.Engine.Screen.Width = width;
        World.Engine.Screen.Height = height;
    }

    /// <summary>A widget under <paramref name="parent"/> (the canvas when null), with a raycast-target image.</summary>
    public GameObject Widget(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 pos, GameObject? parent = null, Vector2? pivot = null, bool image = true)
    {
        var o = new GameObject(name, (parent ?? CanvasObject).Transform);
        o.AddComponent(new RectTransform { AnchorMin = anchorMin, AnchorMax = anchorMax, SizeDelta = size, AnchoredPosition = pos, Pivot = pivot ?? new Vector2(0.5f, 0.5f) });
        if (image)
        {
            o.AddComponent(new Image());
        }

        return o;
    }

    /// <summary>Down at one point, optional moves, up at the last point; one frame each.</summary>
    public void Press(int id, params Vector2[] path)
    {
        World.Input.PointerDown(id, path[0]);
        World.Step();
        for (var i = 1; i < path.Length; i++)
        {
            World.Input.PointerMove(id, path[i]);
            World.Step();
        }

        World.Input.PointerUp(id, path[^1]);
        World.Step();
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Writes every pointer hook it gets into a shared journal.</summary>
internal sealed class PointerProbe : Component
{
    public List<string> Journal = [];
    public string Label = "probe";
    public Vector2 LastDelta;

    protected internal override void OnPointerDown(PointerEventData e) => Journal.Add($"{Label}.down");

    protected internal override void OnDrag(PointerEventData e)
    {
        LastDelta = e.Delta;
        Journal.Add($"{Label}.drag");
    }

    protected internal override void OnPointerUp(PointerEventData e) => Journal.Add($"{Label}.up");
}
