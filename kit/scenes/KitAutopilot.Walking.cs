using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

public sealed partial class KitAutopilot
{
    // Walking: the corners of a path on the navigation mesh to the goal, and a check that the
    // body keeps moving; wedged on a crate or a corner it backs off sideways and plans again.
    private readonly List<Vector3> _path = new(64);
    private int _corner;
    private Vector3 _pathGoal;
    private float _pathAge = float.MaxValue;
    private Vector3 _progressFrom;
    private float _progressClock;
    private float _unstick;
    private bool _unstickRight;
    private bool _walked;
    private bool _walkedBefore;
    private bool _backing;

    /// <summary>Walks back towards the range when the player strays, else wanders.</summary>
    private void Steer(InputState input, polygon_fps_controller player, float dt)
    {
        var toHome = _home - player.Transform.Position;
        toHome.Y = 0f;
        if (toHome.LengthSquared() > 36f)
        {
            Follow(input, player, _home, dt, stopAt: 0f, hold: false);
        }
    }

    /// <summary>
    /// Walks towards <paramref name="goal"/> along the navigation mesh, W held unless
    /// <paramref name="hold"/> is false (the phase holds its own keys), until within
    /// <paramref name="stopAt"/>, and there keeps turning to <paramref name="face"/> (the goal, level,
    /// when null); returns the flat distance left.
    /// </summary>
    private float Follow(InputState input, polygon_fps_controller player, Vector3 goal, float dt, float stopAt, bool hold = true, Vector3? face = null)
    {
        var p = player.Transform.Position;
        var left = Flat(goal - p);
        _walked = true;
        if (!_walkedBefore)
        {
            _progressFrom = p;
            _progressClock = 0f;
        }

        if (_unstick > 0f)
        {
            // Back off and sidestep, then plan again from where that left us.
            _unstick -= dt;
            _backing = true;
            Hold(Key.S);
            Hold(_unstickRight ? Key.D : Key.A);
            return left;
        }

        if (left <= stopAt)
        {
            _progressFrom = p;
            _progressClock = 0f;
            // Standing still is no reason to stop turning: a creature beside the player is only
            // reached by facing it. Right on top of the goal its bearing means nothing.
            if (face is { } look)
            {
                LookAt(input, player, look, dt);
            }
            else if (left > 0.3f)
            {
                var bearing = goal - p;
                Turn(input, player, MathF.Atan2(bearing.X, bearing.Z) * Mathx.Rad2Deg, 0f, dt);
            }

            return left;
        }

        _pathAge += dt;
        if (_pathAge > 3f || Flat(goal - _pathGoal) > 1f)
        {
            _pathGoal = goal;
            _pathAge = 0f;
            _corner = 0;
            if (!NavMesh.CalculatePath(p, goal, _path) || _path.Count == 0)
            {
                _path.Clear();
                _path.Add(goal);
            }
        }

        while (_corner < _path.Count - 1 && Flat(_path[_corner] - p) < 0.6f)
        {
            _corner++;
        }

        var to = _path[_corner] - p;
        var error = Turn(input, player, MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg, 0f, dt);
        if (hold && error < 70f)
        {
            Hold(Key.W);
        }

        _progressClock += dt;
        if (_progressClock >= 1f)
        {
            if (Flat(p - _progressFrom) < 0.35f)
            {
                _unstick = _random.Range(0.5f, 0.9f);
                _unstickRight = _random.Range(0, 2) == 0;
                _pathAge = float.MaxValue;
            }

            _progressFrom = p;
            _progressClock = 0f;
        }

        return left;
    }
}
