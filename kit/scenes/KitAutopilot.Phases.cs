using FeralArena.Platform;

namespace FeralArena.Kit;

public sealed partial class KitAutopilot
{
    private Phase _phase;
    private float _left;
    private float _phaseTime;
    private int _mark;
    private int _round;
    private float _fireClock;

    /// <summary>The phases of a round, in the order they run.</summary>
    private enum Phase
    {
        Look,
        Forward,
        Back,
        Right,
        Left,
        ForwardRight,
        ForwardLeft,
        BackRight,
        BackLeft,
        Run,
        Crouch,
        CrouchWalk,
        Jump,
        Fire,
        Reload,
        ThirdPerson,
        Swap,
        Chop,
        Count,
    }

    /// <summary>What a phase does besides holding its keys.</summary>
    private enum Work
    {
        None,

        /// <summary>Aims at a mark (or the prey, or a can) and fires.</summary>
        Shoot,

        /// <summary>Shoots, and backs away from a creature too close to shoot well.</summary>
        Fight,

        /// <summary>Walks to the other weapon or an attachment and uses it.</summary>
        Swap,

        /// <summary>Fetches the axe and chops a prop or the shed's door.</summary>
        Chop,
    }

    /// <summary>
    /// One phase: the keys it holds, whether it steers back towards the range first, its task, and
    /// how long it lasts (seconds; drawn between the two when they differ).
    /// </summary>
    private readonly record struct PhaseRow(Phase Phase, Key[] Keys, bool Steers, Work Does, float Shortest, float Longest);

    // A short step in one direction or stance lasts 0.6 to 1.3 s; the walks forward longer.
    private const float _stepShortest = 0.6f, _stepLongest = 1.3f, _walkShortest = 1.2f, _walkLongest = 2.2f;

    private static readonly PhaseRow[] s_phases =
    [
        new(Phase.Look, [], false, Work.None, 0.6f, 0.6f),
        new(Phase.Forward, [Key.W], true, Work.None, _walkShortest, _walkLongest),
        new(Phase.Back, [Key.S], false, Work.None, _stepShortest, _stepLongest),
        new(Phase.Right, [Key.D], false, Work.None, _stepShortest, _stepLongest),
        new(Phase.Left, [Key.A], false, Work.None, _stepShortest, _stepLongest),
        new(Phase.ForwardRight, [Key.W, Key.D], true, Work.None, _stepShortest, _stepLongest),
        new(Phase.ForwardLeft, [Key.W, Key.A], true, Work.None, _stepShortest, _stepLongest),
        new(Phase.BackRight, [Key.S, Key.D], false, Work.None, _stepShortest, _stepLongest),
        new(Phase.BackLeft, [Key.S, Key.A], false, Work.None, _stepShortest, _stepLongest),
        new(Phase.Run, [Key.W, Key.LeftShift], true, Work.None, _walkShortest, _walkLongest),
        new(Phase.Crouch, [Key.C], false, Work.Shoot, _stepShortest, _stepLongest),
        new(Phase.CrouchWalk, [Key.C, Key.W], true, Work.None, _stepShortest, _stepLongest),
        new(Phase.Jump, [Key.Space, Key.W], false, Work.None, 0.5f, 0.5f),
        new(Phase.Fire, [], false, Work.Fight, 1.5f, 3f),
        new(Phase.Reload, [Key.R], false, Work.None, 2.2f, 2.2f),
        new(Phase.ThirdPerson, [], false, Work.Fight, 2.5f, 2.5f),
        new(Phase.Swap, [], false, Work.Swap, 1.6f, 1.6f),
        // Long, for the walk to the axe and the prop; only every third round (see Enter).
        new(Phase.Chop, [], false, Work.Chop, 30f, 30f),
    ];

    private static PhaseRow Row(Phase phase) => s_phases[(int)phase];

    // A row out of place would run another phase's keys under this one's name.
    private static void CheckPhaseTable()
    {
        for (var i = 0; i < (int)Phase.Count; i++)
        {
            if (i >= s_phases.Length || s_phases[i].Phase != (Phase)i)
            {
                throw new InvalidOperationException($"The autopilot's phase table has no row for {(Phase)i} in its place.");
            }
        }
    }

    /// <summary>The next phase begins: its time, then what it sets up.</summary>
    private void Next()
    {
        Steps++;
        _phase = (Phase)(((int)_phase + 1) % (int)Phase.Count);
        var row = Row(_phase);
        // A fixed time draws nothing from the random source, so the run's draws stay in step.
        _left = row.Shortest == row.Longest ? row.Shortest : _random.Range(row.Shortest, row.Longest);
        _fireClock = 0f;
        _phaseTime = 0f;
        Enter(row);
    }

    private void Enter(PhaseRow row)
    {
        if (row.Does is Work.Shoot or Work.Fight && _marks.Count > 0)
        {
            _mark = (_mark + 1 + _random.Range(0, 2)) % _marks.Count;
            _can = row.Phase == Phase.Fire && _round % 2 == 0 ? CanInSight() : null;
        }

        switch (row.Phase)
        {
            case Phase.Look:
                _round++;
                break;
            case Phase.ThirdPerson:
                _wantThird = true;
                break;
            case Phase.Reload when _round % 2 == 1:
                // Every other round, back to first person after the third-person burst.
                _wantThird = false;
                break;
            case Phase.Swap:
                // The item to fetch may lie far off: walk to it along a fresh path.
                _pathAge = float.MaxValue;
                break;
            case Phase.Chop:
                // Every third round: fetch the axe, walk to a prop and chop it.
                _left = _round % 3 == 0 ? row.Shortest : 0f;
                _chop = null;
                _chopCollider = null;
                break;
        }
    }

    /// <summary>Runs one row for this frame: steering, keys, then its task; returns the mouse buttons.</summary>
    private (bool Fire, bool Aim) RunRow(InputState input, polygon_fps_controller player, PhaseRow row, bool threat, float dt)
    {
        if (row.Steers)
        {
            Steer(input, player, dt);
        }

        foreach (var key in row.Keys)
        {
            Hold(key);
        }

        switch (row.Does)
        {
            case Work.Shoot:
                return Shoot(input, player, dt);
            case Work.Fight:
                var shot = Shoot(input, player, dt);
                if (threat && _prey is { } close && Flat(close.Transform.Position - player.Transform.Position) < 3f)
                {
                    // Too close to shoot well (the eye may be inside it): back away while firing.
                    Hold(Key.S);
                    Hold(_round % 2 == 0 ? Key.A : Key.D);
                }

                return shot;
            case Work.Swap:
                LookAtItem(input, player, dt);
                return (false, false);
            case Work.Chop:
                return (Chop(input, player, dt), false);
            default:
                return (false, false);
        }
    }
}
