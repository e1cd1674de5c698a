namespace FeralArena.Game;

/// <summary>A monster's animator states; each state is named like its value.</summary>
public enum Anims
{
    run = 0,
    shoot_idle = 1,
}
