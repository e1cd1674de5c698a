using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// Removes its object after <see cref="ticks"/> hundredths of a second, counted in whole seconds
/// only (250 ticks live 2 s, 99 ticks go at the end of the first frame). It acts once, when the
/// object is first updated, so a creator may set <see cref="ticks"/> right after copying it.
/// </summary>
public sealed class timer_destroy : Component
{
    /// <summary>Lifetime in hundredths of a second; only whole seconds of it count.</summary>
    public int ticks;

    /// <summary>Further objects removed with the same delay, when <see cref="multipy_timer"/> is set.</summary>
    public GameObject?[] to_destory = [];

    public bool multipy_timer;

    /// <summary>The delay that <paramref name="ticks"/> give: whole seconds, truncated towards zero.</summary>
    public static float delay_of(int ticks) => ticks / 100;

    protected override void Start()
    {
        var delay = delay_of(ticks);
        Destroy(GameObject, delay);
        if (!multipy_timer)
        {
            return;
        }

        foreach (var other in to_destory)
        {
            Destroy(other, delay);
        }
    }
}
