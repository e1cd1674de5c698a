using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// The kit's creature: walks on the navigation mesh to the nearest active target, stops and
/// strikes its attack pose within <see cref="hit_range"/>, grunts now and then, burns once set
/// alight, and falls as a ragdoll when its health drops below 0. Its body parts carry
/// <see cref="bunny_receive_dmg"/> receivers that take the hits.
/// </summary>
/// <remarks>
/// The four timed sequences (target search, upper-body variation, grunt, burning) are stepped
/// here from their own wait times rather than as engine routines, so a hunting crowd starts no
/// routine objects; "stopping the routines" clears their running flags and nothing else.
/// </remarks>
public sealed class killer_bunny : Component
{
    public const float target_interval = 0.1f;
    public const float corp_walk_time = 0.411f;
    public const float grunt_time = 5.067f;
    public const float burn_interval = 0.1f;

    public NavAgent? agent;
    public float walk_speed = 3.2f;
    public float hit_range = 1.8f;
    public Transform? head;
    public int random_head_move;
    public bool in_walk;
    public int health = 100;
    public bool already_died;

    /// <summary>Current targets, nearest first, active ones only.</summary>
    [NoCopy]
    public GameObject[] Target_list = [];

    [NoCopy]
    public List<GameObject> Target_list_active_check = [];

    [NoCopy]
    public GameObject? target_source;

    public GameObject[] bones = [];

    [NoCopy]
    public List<GameObject> bunny_sounds = [];

    public Animator? ani;
    public GameObject? Audio_spawn;
    public AudioClip? Bunny_sound;
    public int sound_next_ticks;
    public bool in_bunny_sound;
    public bool in_corp_walk_determining;
    public bool in_burning;
    public GameObject? fire_burning;
    public GameObject? main_skin;
    public Texture? burning_skin;

    [NoCopy]
    private targets_for_bunny? _targets;
    [NoCopy]
    private kit_tally? _tally;
    [NoCopy]
    private GameObject[] _sorted = [];
    [NoCopy]
    private float[] _distances = [];

    // Routine states: 0 not running; otherwise the step it waits in, resumed at the time (or frame) noted.
    [NoCopy]
    private bool _targetRunning;
    [NoCopy]
    private double _targetAt;
    [NoCopy]
    private int _corpStep;
    [NoCopy]
    private double _corpAt;
    [NoCopy]
    private long _corpFrame;
    [NoCopy]
    private int _mouthStep;
    [NoCopy]
    private double _mouthAt;
    [NoCopy]
    private long _mouthFrame;
    [NoCopy]
    private int _burnStep;
    [NoCopy]
    private double _burnAt;
    [NoCopy]
    private long _burnFrame;

    /// <summary>True while the upper-body variation runs (its handle, in a routine's terms).</summary>
    public bool corp_walk_animation_r => _corpStep != 0;

    /// <summary>True while the target search runs.</summary>
    public bool target_update_running => _targetRunning;

    /// <summary>True while the burning goes on.</summary>
    public bool burning_running => _burnStep != 0;

    private RandomSource Rng => GameObject.Scene!.Engine.Random;

    private static double Now => Engine.Current.Time.ElapsedPrecise;

    // Every copy wakes in the frame that makes it: its flames and the head's gore wait switched
    // off, so their stores are sized here and burning or losing the head allocates nothing.
    protected override void Awake()
    {
        ParticleSystem.ReserveAll(GameObject);
        var stains = new List<blood_floor_particle>();
        GameObject.GetComponentsInChildren(stains, includeInactive: true);
        foreach (var s in stains)
        {
            s.reserve();
        }
    }

    protected override void Start()
    {
        if (head is not null)
        {
            GameObject.Find(KitTags.PropsActive)?.GetComponent<find_destory_able_props>()?.objs_7.Add(head);
        }

        sound_next_ticks = Rng.RangeInclusive(250, 999);
        if (agent is not null)
        {
            agent.AvoidancePriority = Rng.RangeInclusive(0, 99);
        }

        _tally = kit_tally.Find();
        target_source = GameObject.FindWithTag(KitTags.Targets);
        _targets = target_source?.GetComponent<targets_for_bunny>();
        _targetRunning = true;
        _targetAt = Now + target_interval;
    }

    protected override void Update()
    {
        if (already_died)
        {
            return;
        }

        // At exactly 0 nothing of its own may run on, not even a step already due this frame:
        // a burn step would land after the hit to 0 and kill it, a grunt would sound.
        if (health <= 0)
        {
            stop_all_routines();
        }

        StepRoutines();
        if (already_died)
        {
            return;
        }

        sound_next_ticks--;
        if (sound_next_ticks < 0 && !in_bunny_sound)
        {
            ani?.SetInteger("mouth", 1);
            in_bunny_sound = true;
            _mouthStep = 1;
            _mouthFrame = Time.FrameCount;
        }

        if (Target_list.Length == 0)
        {
            return;
        }

        var target = Target_list[0];
        var d = Vector3.Distance(Transform.Position, target.Transform.Position);
        if (d < hit_range)
        {
            if (agent is not null)
            {
                agent.Speed = 0f;
            }

            ani?.SetInteger("corp", 2);
            ani?.SetInteger("legs", 0);
            in_walk = false;
            return;
        }

        if (agent is not null)
        {
            agent.SetDestination(target.Transform.Position);
            agent.Speed = walk_speed;
        }

        in_walk = true;
        ani?.SetInteger("legs", 1);
        if (!in_corp_walk_determining)
        {
            in_corp_walk_determining = true;
            _corpStep = 1;
            _corpFrame = Time.FrameCount;
        }
    }

    /// <summary>Stops the target search, the upper-body variation, the grunt and the burning where they stand.</summary>
    public void stop_all_routines()
    {
        _targetRunning = false;
        _corpStep = 0;
        _mouthStep = 0;
        _burnStep = 0;
    }

    /// <summary>Subtracts <paramref name="dmg"/> and dies below 0; <paramref name="headshot"/> changes nothing.</summary>
    public void receive_dmg(int dmg, bool headshot)
    {
        health -= dmg;
        if (health < 0)
        {
            dead();
        }
    }

    /// <summary>Sets the creature alight: flames, the burnt skin and 5 health lost every 0.1 s until it dies.</summary>
    public void start_burning()
    {
        if (in_burning || already_died)
        {
            return;
        }

        if (_tally is not null)
        {
            _tally.creatures_burned++;
        }

        fire_burning?.SetActive(true);
        in_burning = true;
        _burnStep = 1;
        _burnFrame = Time.FrameCount;
        if (main_skin?.GetComponentInChildren<MeshRenderer>(includeInactive: true) is not { } skin)
        {
            return;
        }

        // The creature's own copy of its skin, worn by every part that wore the shared one, so the whole body chars.
        var shared = skin.SharedMaterial;
        var own = skin.Material;
        own.MainTexture = burning_skin;
        var renderers = new List<MeshRenderer>();
        GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            if (r.Materials.Length > 0 && ReferenceEquals(r.Materials[0], shared))
            {
                r.SharedMaterial = own;
            }
        }
    }

    /// <summary>The creature dies: every part goes limp and falls as a ragdoll; the corpse goes after 12 s.</summary>
    public void dead()
    {
        if (already_died)
        {
            return;
        }

        stop_all_routines();
        foreach (var bone in bones)
        {
            if (bone.GetComponent<bunny_receive_dmg>() is { IsAlive: true } part)
            {
                part.dead = true;
            }
        }

        Destroy(ani);
        already_died = true;
        if (_tally is not null)
        {
            _tally.creatures_killed++;
        }
        forget_finished_sounds();
        foreach (var sound in bunny_sounds)
        {
            Destroy(sound);
        }

        foreach (var bone in bones)
        {
            if (bone.GetComponent<RigidBody>() is { } body)
            {
                body.IsKinematic = false;
            }

            // The joints hold the limbs from the pose they fell in.
            if (bone.GetComponent<PhysicsJoint>() is { } joint)
            {
                joint.Enabled = true;
            }
        }

        Destroy(agent);
        GameObject.AddComponent(new timer_destroy { ticks = 1200 });
        Destroy(fire_burning);
    }

    /// <summary>Sorts the targets by straight-line distance (equal distances keep list order) and keeps the active ones.</summary>
    public void update_targets()
    {
        var source = _targets?.bunny_targets;
        var n = source?.Count ?? 0;
        if (_sorted.Length < n)
        {
            _sorted = new GameObject[n];
            _distances = new float[n];
        }

        var here = Transform.Position;
        for (var i = 0; i < n; i++)
        {
            // An insertion sort: stable, and the list is short.
            var t = source![i];
            var d = t is { IsDestroyed: false } ? Vector3.Distance(here, t.Transform.Position) : float.PositiveInfinity;
            var j = i - 1;
            while (j >= 0 && _distances[j] > d)
            {
                _sorted[j + 1] = _sorted[j];
                _distances[j + 1] = _distances[j];
                j--;
            }

            _sorted[j + 1] = t!;
            _distances[j + 1] = d;
        }

        Target_list_active_check.Clear();
        for (var i = 0; i < n; i++)
        {
            if (_sorted[i] is { IsDestroyed: false, ActiveSelf: true } t)
            {
                Target_list_active_check.Add(t);
            }

            _sorted[i] = null!;
        }

        if (Target_list.Length != Target_list_active_check.Count)
        {
            Target_list = new GameObject[Target_list_active_check.Count];
        }

        Target_list_active_check.CopyTo(Target_list);
    }

    /// <summary>
    /// Drops grunts that ended by themselves: the emitters are recycled, so one that went may be
    /// back hanging on another creature or a muzzle, and must not be silenced from here.
    /// </summary>
    private void forget_finished_sounds()
    {
        var mine = Transform;
        for (var i = bunny_sounds.Count - 1; i >= 0; i--)
        {
            var s = bunny_sounds[i];
            if (s.IsDestroyed || !ReferenceEquals(s.Transform.Parent, mine))
            {
                bunny_sounds.RemoveAt(i);
            }
        }
    }

    private void StepRoutines()
    {
        var now = Now;
        var frame = Time.FrameCount;
        if (_targetRunning && now >= _targetAt - 1e-6)
        {
            update_targets();
            _targetAt = now + target_interval;
        }

        StepCorp(now, frame);
        StepMouth(now, frame);
        StepBurning(now, frame);
    }

    private void StepCorp(double now, long frame)
    {
        if (_corpStep == 1 && frame > _corpFrame)
        {
            in_corp_walk_determining = true;
            ani?.SetInteger("corp", Rng.RangeInclusive(1, 3) == 3 ? 1 : 0);
            if (!in_walk)
            {
                in_corp_walk_determining = false;
                _corpStep = 0;
                return;
            }

            _corpStep = 2;
            _corpAt = now + corp_walk_time;
        }
        else if (_corpStep == 2 && now >= _corpAt - 1e-6)
        {
            in_corp_walk_determining = false;
            _corpStep = 0;
        }
    }

    private void StepMouth(double now, long frame)
    {
        if (_mouthStep == 1 && frame > _mouthFrame)
        {
            if (already_died)
            {
                _mouthStep = 0;
                return;
            }

            random_head_move = Rng.RangeInclusive(0, 3);
            ani?.SetInteger("head", random_head_move switch { 0 => 1, 1 => 2, _ => 3 });
            ani?.SetInteger("mouth", 1);
            if (Audio_spawn is not null)
            {
                var sound = SoundEmitter.Play(Audio_spawn, Transform.Position, Transform.Rotation, Bunny_sound, 25f, Transform);
                if (sound.GetComponent<timer_destroy>() is { } timer)
                {
                    timer.ticks = 2500;
                }

                forget_finished_sounds();
                bunny_sounds.Add(sound);
            }

            _mouthStep = 2;
            _mouthAt = now + grunt_time;
        }
        else if (_mouthStep == 2 && now >= _mouthAt - 1e-6)
        {
            ani?.SetInteger("head", 0);
            ani?.SetInteger("mouth", 0);
            sound_next_ticks = Rng.RangeInclusive(200, 699);
            in_bunny_sound = false;
            _mouthStep = 0;
        }
    }

    private void StepBurning(double now, long frame)
    {
        if (_burnStep == 1 && frame > _burnFrame)
        {
            health -= 5;
            if (health < 0 && !already_died)
            {
                dead();
                return;
            }

            _burnStep = 2;
            _burnAt = now + burn_interval;
        }
        else if (_burnStep == 2 && now >= _burnAt - 1e-6)
        {
            // The next round starts now and takes its frame before the next 5.
            _burnStep = 1;
            _burnFrame = frame;
            if (already_died)
            {
                _burnStep = 0;
            }
        }
    }
}
