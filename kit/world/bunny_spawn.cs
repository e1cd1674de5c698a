using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// Makes a creature at one of its child objects (chosen at random) every <see cref="spawn_ticks"/>
/// + 1 physics steps while <see cref="start_bunny_spawn"/> is on. The countdown runs on while
/// spawning is off, so switching on after a pause spawns at once.
/// </summary>
public sealed class bunny_spawn : Component
{
    public bool start_bunny_spawn;

    /// <summary>The creature template copied at each spawn.</summary>
    public GameObject? killer_bunny;

    public int spawn_ticks = 300;

    public int spawn_ticks_current = 300;

    protected override void FixedUpdate()
    {
        spawn_ticks_current--;
        if (!start_bunny_spawn || spawn_ticks_current >= 0)
        {
            return;
        }

        spawn_ticks_current = spawn_ticks;
        var points = Transform.ChildCount;
        if (killer_bunny is null || points == 0)
        {
            return;
        }

        var point = Transform.GetChild(GameObject.Scene!.Engine.Random.Range(0, points));
        Instantiate(killer_bunny, point.Position, Transform.Rotation);
    }
}
