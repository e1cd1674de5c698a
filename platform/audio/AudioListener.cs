namespace FeralArena.Platform;

/// <summary>The ears of the scene, normally on the camera; <see cref="Volume"/> is the master volume.</summary>
public sealed class AudioListener : Component
{
    private static float s_volume = 1f;

    /// <summary>Master volume of every sound, 0..1 (values outside are clamped).</summary>
    public static float Volume
    {
        get => s_volume;
        set => s_volume = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    protected internal override void OnEnable() => RenderWorld.Add(GameObject.Scene!.GetSystem<AudioSystem>().Listeners, this);

    protected internal override void OnDisable() => RenderWorld.Remove(GameObject.Scene!.GetSystem<AudioSystem>().Listeners, this);
}
