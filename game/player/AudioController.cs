using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The player's sound cues, all played once on <see cref="MainSource"/>.</summary>
public sealed class AudioController : Component
{
    public AudioSource? MainSource;
    public AudioClip[] JumpClips = [];
    public AudioClip[] StepClips = [];
    public AudioClip? LadderClip;
    public AudioClip? ChickenEat;
    public AudioClip? FallDamage;
}
