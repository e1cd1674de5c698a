using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// Damage receiver on one body part of the creature (a collider tagged "body"). Shots, the axe
/// and fireballs call <see cref="take_dmg"/>; the head takes double and can be broken off.
/// </summary>
public class bunny_receive_dmg : Component
{
    public bool is_head;

    /// <summary>What is left of the head's strength; the head breaks when it drops below 0.</summary>
    public int head_break_force = 100;

    /// <summary>Head pieces, shown when the head breaks.</summary>
    public GameObject? If_head_then_parts;

    /// <summary>The headless look, shown when the head breaks.</summary>
    public GameObject? killer_buny_without_head;

    /// <summary>The intact look, hidden when the head breaks.</summary>
    public GameObject? main_bunny_skin;

    /// <summary>The creature's root, carrying its <see cref="killer_bunny"/>.</summary>
    public GameObject? bunny_main;

    /// <summary>Set on every part when the creature dies; a dead part no longer costs health.</summary>
    public bool dead;

    [NoCopy]
    private killer_bunny? _bunny;

    private killer_bunny? Bunny => _bunny ??= bunny_main?.GetComponent<killer_bunny>();

    /// <summary>Damage to this body part.</summary>
    public virtual void take_dmg(int dmg)
    {
        if (is_head)
        {
            head_break_force -= 2 * dmg;
            if (head_break_force < 0)
            {
                head_break();
            }
        }

        if (dead || Bunny is not { } bunny)
        {
            return;
        }

        bunny.health -= is_head ? 2 * dmg : dmg;
        if (bunny.health < 0)
        {
            bunny.dead();
        }
    }

    /// <summary>Sets the creature on fire (a fireball's touch).</summary>
    public void Burn_me()
    {
        if (bunny_main is not null)
        {
            Bunny?.start_burning();
        }
    }

    /// <summary>Swaps the intact look for the headless one and takes away the head's collider and this receiver.</summary>
    public void head_break()
    {
        main_bunny_skin?.SetActive(false);
        killer_buny_without_head?.SetActive(true);
        If_head_then_parts?.SetActive(true);
        Destroy(GetComponent<BoxCollider>());
        Destroy(this);
    }
}
