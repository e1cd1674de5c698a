using System.Numerics;

namespace FeralArena.Platform;

/// <summary>A sprite at its object's position that always faces the camera (emoji faces, muzzle flashes).</summary>
public sealed class Billboard : Component
{
    public Sprite? Sprite;

    /// <summary>Width and height in metres, multiplied by the object's scale.</summary>
    public Vector2 Size = Vector2.One;

    public Color Color = Color.White;

    /// <summary>Turn about the view axis, degrees.</summary>
    public float Rotation;

    /// <summary>Drawn additively (glows), as flashes and sparks look best.</summary>
    public bool Additive;

    protected internal override void OnEnable() => RenderWorld.Add(GameObject.Scene!.GetSystem<RenderWorld>().Billboards, this);

    protected internal override void OnDisable() => RenderWorld.Remove(GameObject.Scene!.GetSystem<RenderWorld>().Billboards, this);
}

/// <summary>A flat band through points (beams, tracers), turned to face the camera.</summary>
public sealed class LineRenderer : Component
{
    public Vector3[] Positions = [];

    /// <summary>Width in metres.</summary>
    public float Width = 0.1f;

    public Color Color = Color.White;

    /// <summary>Colour at the last point; the band blends towards it. Null keeps <see cref="Color"/>.</summary>
    public Color? EndColor;

    /// <summary>Points are world positions; otherwise they move with the object.</summary>
    public bool UseWorldSpace = true;

    public bool Additive = true;

    public int PositionCount
    {
        get => Positions.Length;
        set
        {
            if (value != Positions.Length)
            {
                Array.Resize(ref Positions, Math.Max(0, value));
            }
        }
    }

    public void SetPosition(int index, Vector3 position) => Positions[index] = position;

    public Vector3 GetPosition(int index) => Positions[index];

    /// <summary>A point in world space, whichever space the points are in.</summary>
    public Vector3 WorldPoint(int index) => UseWorldSpace ? Positions[index] : Transform.TransformPoint(Positions[index]);

    protected internal override void OnEnable() => RenderWorld.Add(GameObject.Scene!.GetSystem<RenderWorld>().Lines, this);

    protected internal override void OnDisable() => RenderWorld.Remove(GameObject.Scene!.GetSystem<RenderWorld>().Lines, this);
}
