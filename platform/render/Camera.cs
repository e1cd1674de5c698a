using System.Numerics;

namespace FeralArena.Platform;

/// <summary>What a camera shows behind the objects.</summary>
public enum CameraClearFlags
{
    Sky,
    SolidColor,
}

/// <summary>
/// A view into the scene from its object's position along its forward axis (+z), +x to the
/// right of the picture and +y up. Screen points are pixels with the origin at the top left.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    /// <summary>Nearest and farthest distance drawn (metres).</summary>
    public float NearClip = 0.1f;

    public float FarClip = 1000f;

    public CameraClearFlags ClearFlags = CameraClearFlags.Sky;

    public Color ClearColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>The enabled camera tagged "MainCamera" in the active scene, else the first enabled one.</summary>
    public static Camera? Main => Engine.CurrentOrNull?.Scenes.Active?.FindSystem<RenderWorld>()?.MainCamera;

    /// <summary>Width over height of the screen it draws on.</summary>
    public float Aspect
    {
        get
        {
            var s = GameObject.Scene?.Engine.Screen;
            return s is null || s.Height <= 0 ? 16f / 9f : (float)s.Width / s.Height;
        }
    }

    /// <summary>World to view space: +x right, +y up, +z ahead (metres).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>View to clip space for OpenGL (depth -1..1), from the engine's z-ahead view space.</summary>
    public Matrix4x4 ProjectionMatrix => Projection(FieldOfView, Aspect, NearClip, FarClip);

    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * Mathx.Deg2Rad / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Screen pixel (x, y from the top left) of a world point, and in z its distance ahead of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var screen = Engine.Current.Screen;
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        var nx = clip.X / w;
        var ny = clip.Y / w;
        return new Vector3((nx + 1f) * 0.5f * screen.Width, (1f - ny) * 0.5f * screen.Height, view.Z);
    }

    /// <summary>The ray from the near plane through a screen pixel (origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = Engine.Current.Screen;
        var nx = (screenPoint.X / Math.Max(1, screen.Width) * 2f) - 1f;
        var ny = 1f - (screenPoint.Y / Math.Max(1, screen.Height) * 2f);
        var t = MathF.Tan(FieldOfView * Mathx.Deg2Rad / 2f);
        var local = new Vector3(nx * t * Aspect, ny * t, 1f);
        var rot = Transform.Rotation;
        var dir = Vector3.Normalize(Vector3.Transform(local, rot));
        var origin = Transform.Position + (Vector3.Transform(local, rot) * NearClip);
        return new Ray(origin, dir);
    }

    protected internal override void OnEnable() => RenderWorld.Add(GameObject.Scene!.GetSystem<RenderWorld>().Cameras, this);

    protected internal override void OnDisable() => RenderWorld.Remove(GameObject.Scene!.GetSystem<RenderWorld>().Cameras, this);
}
