using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// A door (or window) with breakable glass. Damage fed to <see cref="Input_damage"/> makes the
/// door fall off its hinges or shatter and breaks its glass; a door that falls off becomes an
/// ordinary wooden or metal object.
/// </summary>
public sealed class destroy_object : Component
{
    public int strenght = 100;
    public int glass_strenght = 20;

    /// <summary>The component acts only on a door.</summary>
    public bool is_door = true;

    /// <summary>Shatters (true) or only falls off its hinges (false).</summary>
    public bool break_able;

    /// <summary>Shattering the door breaks its glass too.</summary>
    public bool connected_glass;

    public GameObject?[] break_pieces = [];
    public GameObject?[] to_disaper = [];
    public GameObject?[] break_pieces_glass = [];
    public GameObject?[] to_disaper_glass = [];

    /// <summary>The door without its glass, shown when the glass breaks.</summary>
    public GameObject? door_without_glass;

    public AudioClip? glass_breaks;

    /// <summary>A recycled sound-emitter template for the glass sound; without one it is skipped.</summary>
    public GameObject? Audio_on;

    public float glass_sound_distance = 25f;

    public void Input_damage(int value, bool is_glass)
    {
        if (is_glass)
        {
            glass_strenght -= value;
        }
        else
        {
            strenght -= value;
            if (strenght < 0)
            {
                Destroy_object();
            }
        }

        if (is_glass && glass_strenght < 0)
        {
            Destroy_glass();
        }
    }

    [NoCopy]
    private kit_tally? _tally;

    protected override void Awake() => _tally = kit_tally.Find();

    public void Destroy_object()
    {
        if (!is_door)
        {
            return;
        }

        if (_tally is not null)
        {
            _tally.doors_broken++;
        }

        if (break_able)
        {
            foreach (var part in to_disaper)
            {
                if (part is null)
                {
                    continue;
                }

                Destroy(part.GetComponent<Collider>());
                Destroy(part.GetComponent<MeshRenderer>());
                Destroy(part.GetComponent<HingeJoint>());
                // The pieces take over: a body left without its collider would only fall forever.
                Destroy(part.GetComponent<RigidBody>());
            }

            foreach (var piece in break_pieces)
            {
                if (piece is not null)
                {
                    piece.SetActive(true);
                    piece.Transform.SetParent(null, keepWorld: true);
                }
            }

            if (connected_glass)
            {
                Destroy_glass();
            }

            Destroy(door_without_glass);
            return;
        }

        Destroy(GetComponent<HingeJoint>());
        if (GameObject.Tag == KitTags.WoodDoor)
        {
            GameObject.Tag = KitTags.Wood;
        }
        else if (GameObject.Tag == KitTags.MetallDoor)
        {
            GameObject.Tag = KitTags.Metall;
        }
    }

    public void Destroy_glass()
    {
        if (!is_door)
        {
            return;
        }

        if (Audio_on is not null && glass_breaks is not null)
        {
            SoundEmitter.Play(Audio_on, Transform.Position, Transform.Rotation, glass_breaks, glass_sound_distance, null);
        }

        foreach (var part in to_disaper_glass)
        {
            if (part is null)
            {
                continue;
            }

            if (part.Name is not ("left" or "right"))
            {
                Destroy(part.GetComponent<Collider>());
            }

            Destroy(part.GetComponent<MeshRenderer>());
        }

        foreach (var shard in break_pieces_glass)
        {
            if (shard is not null)
            {
                shard.SetActive(true);
                shard.Transform.SetParent(null, keepWorld: true);
            }
        }

        door_without_glass?.SetActive(true);
    }
}
