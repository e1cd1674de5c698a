namespace FeralArena.Platform;

/// <summary>Outcome of <see cref="ActionMap.Bind"/>.</summary>
public enum BindResult
{
    Bound,

    /// <summary>Another action holds the input; nothing changed. Ask the player, then bind with a swap.</summary>
    Conflict,

    /// <summary>The input cannot be bound (a key the program keeps for itself); nothing changed.</summary>
    Refused,
}

/// <summary>
/// A game's actions and the physical inputs bound to them, in <see cref="Slots"/> slots each
/// (two for keyboard and mouse, one for the gamepad by default, though any slot takes any input).
/// The input state asks the map in force before it answers a game's query, so a key the player
/// rebound reaches the game under the name it always read. Bindings are stored under
/// "Bind.&lt;game&gt;.&lt;action id&gt;" as the slots' texts joined by commas (see
/// <see cref="InputBinding"/>), only while they differ from the defaults.
/// </summary>
public sealed class ActionMap
{
    private enum Edge
    {
        Held,
        Pressed,
        Released,
    }

    public const int Slots = 3;

    /// <summary>How far a stick leans before it counts as pressing a key.</summary>
    public const float StickKeyThreshold = 0.5f;

    private readonly InputAction[] _actions;
    private readonly InputBinding[] _bindings;
    private readonly int[] _byKey = new int[(int)Key.Count];
    private readonly int[] _byMouse = [-1, -1, -1];
    private readonly Dictionary<string, int> _byButton = new(StringComparer.Ordinal);
    private readonly List<string> _unknown = [];
    private ISettingsStore? _store;

    /// <param name="game">Names the map in the settings keys ("Arena", "Kit").</param>
    /// <param name="actions">The actions in the order the controls page lists them.</param>
    /// <param name="stickKeys">
    /// Keys the left stick presses (up, down, left, right) for a game that walks on keys; null
    /// when it feeds the "Horizontal" and "Vertical" axes.
    /// </param>
    /// <param name="stickLookScale">What a full right stick adds to "Mouse X" and "Mouse Y"; 0 for a game that turns the stick into a look itself.</param>
    /// <param name="defaultAimSpeed">The game's look factor while aiming down the sights on a fresh installation.</param>
    public ActionMap(string game, IReadOnlyList<InputAction> actions, Key[]? stickKeys, float stickLookScale, float defaultAimSpeed)
    {
        Game = game;
        _actions = [.. actions];
        _bindings = new InputBinding[_actions.Length * Slots];
        StickKeys = stickKeys;
        StickLookScale = stickLookScale;
        Options = new InputOptions(game, defaultAimSpeed);
        Array.Fill(_byKey, -1);
        for (var a = 0; a < _actions.Length; a++)
        {
            var t = _actions[a].Target;
            switch (t.Kind)
            {
                case TargetKind.Key:
                    _byKey[(int)t.Key] = a;
                    break;
                case TargetKind.Mouse:
                    _byMouse[(int)t.Mouse] = a;
                    break;
                case TargetKind.Button:
                    _byButton[t.Name] = a;
                    break;
            }
        }

        SetDefaults();
    }

    public string Game { get; }

    public IReadOnlyList<InputAction> Actions => _actions;

    public Key[]? StickKeys { get; }

    public float StickLookScale { get; }

    public InputOptions Options { get; }

    /// <summary>Grows at every change of a binding, for whatever shows them.</summary>
    public int Version { get; private set; }

    /// <summary>The settings key of an action's bindings.</summary>
    public string KeyOf(int action) => $"Bind.{Game}.{_actions[action].Id}";

    public int IndexOf(string id)
    {
        for (var a = 0; a < _actions.Length; a++)
        {
            if (_actions[a].Id == id)
            {
                return a;
            }
        }

        return -1;
    }

    public InputBinding Get(int action, int slot) => _bindings[(action * Slots) + slot];

    /// <summary>The action and slot holding <paramref name="binding"/>, or -1.</summary>
    public int UserOf(InputBinding binding, out int slot)
    {
        slot = -1;
        if (binding.IsNone)
        {
            return -1;
        }

        var i = Array.IndexOf(_bindings, binding);
        if (i < 0)
        {
            return -1;
        }

        slot = i % Slots;
        return i / Slots;
    }

    /// <summary>
    /// Puts <paramref name="binding"/> in the slot. When another action holds it, nothing changes
    /// and the answer is <see cref="BindResult.Conflict"/>, unless <paramref name="swap"/> is set:
    /// then that action takes this slot's old input in its place. The same action holding it in
    /// another slot just moves it.
    /// </summary>
    public BindResult Bind(int action, int slot, InputBinding binding, bool swap = false)
    {
        if (IsReserved(binding))
        {
            return BindResult.Refused;
        }

        var old = Get(action, slot);
        var other = UserOf(binding, out var otherSlot);
        if (other >= 0 && other != action && !swap)
        {
            return BindResult.Conflict;
        }

        if (other >= 0 && !(other == action && otherSlot == slot))
        {
            _bindings[(other * Slots) + otherSlot] = other == action ? InputBinding.None : old;
            Store(other);
        }

        _bindings[(action * Slots) + slot] = binding;
        Store(action);
        return BindResult.Bound;
    }

    /// <summary>Empties the slot.</summary>
    public void Clear(int action, int slot)
    {
        _bindings[(action * Slots) + slot] = InputBinding.None;
        Store(action);
    }

    /// <summary>Every action back to its default bindings, and the stored entries gone.</summary>
    public void ResetToDefaults()
    {
        SetDefaults();
        for (var a = 0; a < _actions.Length; a++)
        {
            Store(a);
        }
    }

    /// <summary>
    /// Keys the program keeps for itself whatever the game: F11 toggles full screen and F2
    /// switches games before any action is asked.
    /// </summary>
    public static bool IsReserved(InputBinding binding) => binding.Key is Key.F2 or Key.F9 or Key.F11;

    /// <summary>
    /// Reads the stored bindings; later changes are stored as they happen. An entry that cannot
    /// be read, names no action, or takes an input an earlier action already holds gives one
    /// warning and leaves that action on its defaults.
    /// </summary>
    public void Load(ISettingsStore store)
    {
        _store = null;
        SetDefaults();
        Options.Load(store);
        var prefix = $"Bind.{Game}.";
        if (store is MemorySettingsStore memory)
        {
            foreach (var key in memory.Values.Keys)
            {
                if (key.StartsWith(prefix, StringComparison.Ordinal) && IndexOf(key[prefix.Length..]) < 0)
                {
                    Log.Warn($"settings: \"{key}\" names no action; removed");
                    _unknown.Add(key);
                }
            }

            // Removed afterwards: the store's keys cannot change while they are walked.
            foreach (var key in _unknown)
            {
                store.DeleteKey(key);
            }

            _unknown.Clear();
        }

        var parsed = new InputBinding[Slots];
        for (var a = 0; a < _actions.Length; a++)
        {
            var key = KeyOf(a);
            if (!store.HasKey(key))
            {
                continue;
            }

            if (!TryParseEntry(store.GetString(key, "\0"), parsed))
            {
                // Removed, so the warning comes once and the next start reads the defaults quietly.
                Log.Warn($"settings: \"{key}\" is not a list of bindings; using its defaults");
                store.DeleteKey(key);
                continue;
            }

            Array.Copy(parsed, 0, _bindings, a * Slots, Slots);
        }

        // Earlier actions keep what they hold; a later one holding the same input is the damaged one.
        _store = store;
        for (var a = 0; a < _actions.Length; a++)
        {
            if (!SharesInput(a))
            {
                continue;
            }

            Log.Warn($"settings: \"{KeyOf(a)}\" takes an input another action holds; using its defaults");
            for (var s = 0; s < Slots; s++)
            {
                var d = DefaultOf(a, s);
                _bindings[(a * Slots) + s] = UserOf(d, out _) is var u && u >= 0 && u != a ? InputBinding.None : d;
            }

            Store(a);
        }
    }

    /// <summary>The action is held on any of its bindings (or the stick presses its key).</summary>
    public bool Held(InputState s, int action) =>
        Any(s, action, Edge.Held, InputBinding.None)
        || (StickKeys is { } keys && _actions[action].Target.Kind == TargetKind.Key && StickPresses(s, keys, _actions[action].Target.Key));

    public bool Pressed(InputState s, int action) => Any(s, action, Edge.Pressed, InputBinding.None);

    /// <summary>Pressed this frame on a binding other than <paramref name="except"/>.</summary>
    public bool PressedOtherThan(InputState s, int action, InputBinding except) => Any(s, action, Edge.Pressed, except);

    public bool Released(InputState s, int action) => Any(s, action, Edge.Released, InputBinding.None);

    /// <summary>
    /// The map of <paramref name="game"/> in force in <paramref name="engine"/>'s input, else a
    /// new one from <paramref name="create"/>, read from the settings store and put in force.
    /// Several objects of one scene ask; the first one's map serves them all.
    /// </summary>
    public static ActionMap Use(Engine engine, string game, Func<ActionMap> create)
    {
        if (engine.Input.Actions is { } map && map.Game == game)
        {
            return map;
        }

        map = create();
        if (!engine.Input.DefaultBindingsOnly)
        {
            map.Load(engine.Settings);
        }

        engine.Input.Actions = map;
        return map;
    }

    internal int ActionOfKey(Key key) => _byKey[(int)key];

    internal int ActionOfMouse(MouseButton button) => _byMouse[(int)button];

    internal int ActionOfButton(string name) => _byButton.TryGetValue(name, out var a) ? a : -1;

    /// <summary>The keys' share of a named axis: +1 for each held action at its positive end, -1 at its negative.</summary>
    internal bool AxisFromActions(InputState s, string axis, out float value)
    {
        value = 0f;
        var any = false;
        for (var a = 0; a < _actions.Length; a++)
        {
            var t = _actions[a].Target;
            if (t.Kind == TargetKind.Axis && t.Name == axis)
            {
                any = true;
                if (Held(s, a))
                {
                    value += t.Sign;
                }
            }
        }

        return any;
    }

    private bool Any(InputState s, int action, Edge edge, InputBinding except)
    {
        var start = action * Slots;
        for (var i = start; i < start + Slots; i++)
        {
            var b = _bindings[i];
            if (b != except && (edge == Edge.Held ? b.Held(s) : edge == Edge.Pressed ? b.Pressed(s) : b.Released(s)))
            {
                return true;
            }
        }

        return false;
    }

    private static bool StickPresses(InputState s, Key[] keys, Key key)
    {
        var i = Array.IndexOf(keys, key);
        if (i < 0)
        {
            return false;
        }

        // Pad y grows downwards.
        var stick = s.GetStick(GamepadStick.Left);
        return i switch
        {
            0 => stick.Y < -StickKeyThreshold,
            1 => stick.Y > StickKeyThreshold,
            2 => stick.X < -StickKeyThreshold,
            _ => stick.X > StickKeyThreshold,
        };
    }

    private static bool TryParseEntry(string text, InputBinding[] into)
    {
        Array.Fill(into, InputBinding.None);
        var parts = text.Split(',');
        if (parts.Length > Slots)
        {
            return false;
        }

        for (var s = 0; s < parts.Length; s++)
        {
            if (!InputBinding.TryParse(parts[s], out into[s]) || IsReserved(into[s]))
            {
                return false;
            }

            for (var e = 0; e < s; e++)
            {
                if (!into[s].IsNone && into[e] == into[s])
                {
                    return false;
                }
            }
        }

        return true;
    }

    private bool SharesInput(int action)
    {
        for (var s = 0; s < Slots; s++)
        {
            var b = Get(action, s);
            if (!b.IsNone && Array.IndexOf(_bindings, b) < action * Slots)
            {
                return true;
            }
        }

        return false;
    }

    private InputBinding DefaultOf(int action, int slot)
    {
        var d = _actions[action].Defaults;
        return slot < d.Length ? d[slot] : InputBinding.None;
    }

    private void SetDefaults()
    {
        for (var a = 0; a < _actions.Length; a++)
        {
            for (var s = 0; s < Slots; s++)
            {
                _bindings[(a * Slots) + s] = DefaultOf(a, s);
            }
        }
    }

    private void Store(int action)
    {
        Version++;
        if (_store is null)
        {
            return;
        }

        var isDefault = true;
        for (var s = 0; s < Slots; s++)
        {
            isDefault &= Get(action, s) == DefaultOf(action, s);
        }

        if (isDefault)
        {
            _store.DeleteKey(KeyOf(action));
            return;
        }

        _store.SetString(KeyOf(action), $"{Get(action, 0)},{Get(action, 1)},{Get(action, 2)}");
    }
}
