using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// A breakable, burnable wooden prop. Shots and fireballs damage it through
/// <see cref="Receive_DMG"/>; fire eats 100 health a second and chars its skins at half health;
/// when health drops below 0 the intact look and colliders go and the loose pieces fall free.
/// </summary>
public class destory_simple : Component
{
    /// <summary>Parts whose mesh renderer goes when the prop breaks (the intact look).</summary>
    public GameObject?[] To_delte = [];

    /// <summary>Loose pieces, inactive until the prop breaks; they stay in the world.</summary>
    public GameObject?[] To_drop = [];

    /// <summary>Meshes charred once fire has eaten half the health.</summary>
    public GameObject?[] active_skins = [];

    /// <summary>Parts whose collider goes when the prop breaks.</summary>
    public GameObject?[] destroy_colliders = [];

    public AudioClip? break_sound;

    /// <summary>The charred look.</summary>
    public Texture? Burned;

    /// <summary>Charred copies of the skins' and pieces' materials, made with the props.</summary>
    public CharredMaterials? charred;

    /// <summary>Starting health, taken from <see cref="current_health"/> at creation.</summary>
    public int health;

    public int current_health = 100;

    /// <summary>The prop is burning; never cleared.</summary>
    public bool already_fire;

    /// <summary>Flames on the prop, inactive until it burns.</summary>
    public GameObject? fire_on_object;

    /// <summary>A recycled sound-emitter template for the break sound; without one the sound is skipped.</summary>
    public GameObject? Audio_on;

    /// <summary>Hearing distance of the break sound (metres).</summary>
    public float break_sound_distance = 30f;

    public const int fire_damage_per_step = 100;

    [NoCopy]
    private bool _broken;

    /// <summary>Damage and, with <paramref name="fire"/>, ignition.</summary>
    public virtual void Receive_DMG(int dmg, bool fire)
    {
        current_health -= dmg;
        if (current_health < 0)
        {
            Destroyy();
        }

        if (fire && !already_fire && !_broken)
        {
            already_fire = true;
            StartRoutine(firee());
        }
    }

    /// <summary>One burning step: a frame, then 100 health, a second, then break or burn on.</summary>
    public IEnumerator<Wait> firee()
    {
        yield return Wait.NextFrame;
        fire_on_object?.SetActive(true);
        current_health -= fire_damage_per_step;
        if (current_health < health / 2)
        {
            foreach (var skin in active_skins)
            {
                char_skin(skin, Burned, charred);
            }
        }

        yield return Wait.Seconds(1f);
        if (current_health <= 0)
        {
            Destroyy();
        }
        else if (IsAlive)
        {
            StartRoutine(firee());
        }
    }

    /// <summary>Breaks the prop at once.</summary>
    public void Destroyy()
    {
        if (_broken)
        {
            // The object goes at the end of this frame; a second break would drop nothing new.
            return;
        }

        _broken = true;
        if (_tally is not null)
        {
            _tally.props_broken++;
        }

        if (Audio_on is not null && break_sound is not null)
        {
            SoundEmitter.Play(Audio_on, Transform.Position, Transform.Rotation, break_sound, break_sound_distance, null);
        }

        foreach (var part in To_delte)
        {
            if (part?.GetComponent<MeshRenderer>() is { } renderer)
            {
                Destroy(renderer);
            }
        }

        foreach (var piece in To_drop)
        {
            piece?.SetActive(true);
        }

        foreach (var piece in To_drop)
        {
            if (piece is null)
            {
                continue;
            }

            if (already_fire)
            {
                char_skin(piece, Burned, charred);
            }

            piece.Transform.SetParent(null, keepWorld: true);
        }

        foreach (var part in destroy_colliders)
        {
            if (part?.GetComponent<Collider>() is { } collider)
            {
                Destroy(collider);
            }
        }

        Destroy(GameObject);
    }

    /// <summary>
    /// Gives the first and second material of the object's renderer the charred texture, from
    /// <paramref name="copies"/> when they are of that texture, otherwise as copies of its own.
    /// </summary>
    public static void char_skin(GameObject? obj, Texture? burned, CharredMaterials? copies = null)
    {
        if (obj?.GetComponent<MeshRenderer>() is not { } renderer)
        {
            return;
        }

        var materials = renderer.Materials;
        for (var i = 0; i < materials.Length && i < 2; i++)
        {
            if (materials[i].MainTexture == burned)
            {
                continue;
            }

            if (copies is not null && ReferenceEquals(copies.Burned, burned))
            {
                materials[i] = copies.Of(materials[i]);
                continue;
            }

            // Materials are shared between props: the charred one is this renderer's own copy.
            materials[i] = CharredMaterials.Char(materials[i], burned);
        }
    }

    [NoCopy]
    private kit_tally? _tally;

    protected override void Awake()
    {
        health = current_health;
        _tally = kit_tally.Find();
    }
}
