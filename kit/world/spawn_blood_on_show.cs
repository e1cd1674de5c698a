using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>Throws the drops of the <see cref="spawn_blood"/> beside it each time its object shows (a wound opening).</summary>
public sealed class spawn_blood_on_show : Component
{
    protected override void OnEnable() => GetComponent<spawn_blood>()?.blood_spawining();
}
