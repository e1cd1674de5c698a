namespace FeralArena.Platform;

/// <summary>The ears of the scene, normally on the camera; <see cref="Volume"/> is the master volume.</summary>
public sealed class AudioListener : Component
{
    /// <summary>
    /// Master volume of every sound, 0..1 (values outside are clamped): the running engine's
    /// <see cref="Engine.MasterVolume"/>, so it never passes from one engine to the next. 1 with no engine.
    /// </summary>
    public static float Volume
    {
        get => Engine.CurrentOrNull?.MasterVolume ?? 1f;
        set => Engine.Current.MasterVolume = value;
    }

    protected internal override void OnEnable() => RenderWorld.Add(GameObject.Scene!.GetSystem<AudioSystem>().Listeners, this);

    protected internal override void OnDisable() => RenderWorld.Remove(GameObject.Scene!.GetSystem<AudioSystem>().Listeners, this);
}
