using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform and components. Created inside the
/// scene being built or the active scene; an object made with <see cref="CreateTemplate"/> (or a
/// child of one) lives outside every scene and only serves as a template for <see cref="Instantiate(GameObject)"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, parent, parent?.GameObject.Scene ?? (parent is null ? Engine.CurrentOrNull?.Scenes.TargetScene : null))
    {
    }

    private GameObject(string name, Transform? parent, Scene? scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        scene?.AddObject(this);
        if (parent is not null)
        {
            Transform.SetParent(parent, keepWorld: false);
        }
    }

    public string Name { get; set; }

    /// <summary>The tag the game compares by exact equality ("Untagged" by default).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31; the physics world's ignore matrix reads it.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene this object lives in; null for templates.</summary>
    public Scene? Scene { get; private set; }

    public bool IsTemplate => Scene is null;

    public bool IsDestroyed { get; private set; }

    internal bool DestroyPending { get; set; }

    /// <summary>
    /// On a template: copies are recycled. A removed copy waits in its scene and comes back,
    /// rewritten from the template, from a later <see cref="Instantiate(GameObject, Vector3, Quaternion, Transform?)"/>;
    /// so nothing may keep using a copy after removing it. For effects made many times a second.
    /// </summary>
    public bool Pooled { get; set; }

    /// <summary>Counts revivals of a recycled copy, so removals asked of its earlier life are dropped.</summary>
    internal int Generation { get; private set; }

    /// <summary>On the root of a recyclable copy: the template it was copied from.</summary>
    internal GameObject? PoolSource { get; set; }

    /// <summary>On the root of a recyclable copy: template objects and components to their copies.</summary>
    internal Dictionary<object, object>? PoolMap { get; set; }

    internal long CreationIndex { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>An object outside every scene, copied by <see cref="Instantiate(GameObject, Vector3, Quaternion, Transform?)"/>.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, null);

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made by the caller, so its fields can be set in an initialiser before Awake.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("An object has exactly one transform.");
        }

        component.Attach(this);
        _components.Add(component);
        if (Scene is not null)
        {
            Scene.AddComponent(component);
            Scene.Engine.Lifecycle.Refresh(component);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                results.Add(t);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // By index: a foreach over the read-only list would box its enumerator on every call.
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first active object with this name in the active scene.</summary>
    public static GameObject? Find(string name) => Engine.Current.Scenes.Active?.Find(name);

    /// <summary>The first active object with this tag in the active scene.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.Current.Scenes.Active?.FindWithTag(tag);

    public static void FindGameObjectsWithTag(string tag, List<GameObject> results) => Engine.Current.Scenes.Active?.FindAllWithTag(tag, results);

    /// <summary>Removes the object and its children at the end of this frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(GameObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (obj.Scene is null)
        {
            obj.DestroyDetached();
            return;
        }

        obj.Scene.RequestDestroy(obj, delaySeconds);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.Destroyed || component is Transform)
        {
            if (component is Transform t)
            {
                Destroy(t.GameObject);
            }

            return;
        }

        var obj = component.GameObject;
        if (obj.Scene is null)
        {
            component.Destroyed = true;
            obj._components.Remove(component);
            return;
        }

        obj.Scene.RequestDestroy(component);
    }

    public static GameObject Instantiate(GameObject template) =>
        Instantiate(template, template.Transform.Position, template.Transform.Rotation);

    /// <summary>
    /// Copies <paramref name="template"/> and its children with all their components into the
    /// active scene. References inside the template's tree point at the copies; references to
    /// other objects are kept; lists and arrays are copied, not shared.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var engine = Engine.Current;
        var scene = parent?.GameObject.Scene ?? engine.Scenes.TargetScene
            ?? throw new InvalidOperationException("No scene is active to copy a template into.");
        return Cloner.Clone(template, scene, position, rotation, parent);
    }

    public override string ToString() => Name;

    internal static GameObject CreateIn(string name, Scene? scene) => new(name, null, scene);

    internal Scene RequireScene() => Scene ?? throw new InvalidOperationException($"'{Name}' is a template; routines run only on scene objects.");

    internal void OnParentChanged()
    {
        var parent = Transform.Parent?.GameObject;
        if (parent is not null && !ReferenceEquals(parent.Scene, Scene))
        {
            throw new InvalidOperationException($"'{Name}' and '{parent.Name}' belong to different scenes (or one is a template).");
        }

        RefreshActiveInHierarchy();
    }

    internal void RemoveDestroyedComponents() => _components.RemoveAll(static c => c.Destroyed);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        _activeInHierarchy = false;
    }

    /// <summary>Brings a recycled copy back as <paramref name="template"/> describes it (components are done by the cloner).</summary>
    internal void ReviveFrom(GameObject template, Scene scene)
    {
        Name = template.Name;
        Tag = template.Tag;
        Layer = template.Layer;
        IsDestroyed = false;
        DestroyPending = false;
        Generation++;
        _activeSelf = template.ActiveSelf;
        _activeInHierarchy = false;
        Transform.CopyLocalFrom(template.Transform);
        scene.AddObject(this);
    }

    /// <summary>Recomputes the active flags of a revived tree, top down, without calling hooks (they are deferred).</summary>
    internal void RefreshActiveAfterRevive()
    {
        var parent = Transform.Parent?.GameObject;
        _activeInHierarchy = _activeSelf && (parent is null || parent._activeInHierarchy);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.RefreshActiveAfterRevive();
        }
    }

    private void DestroyDetached()
    {
        foreach (var child in Transform.Children.ToArray())
        {
            child.GameObject.DestroyDetached();
        }

        foreach (var c in _components)
        {
            c.Destroyed = true;
        }

        Transform.DetachForDestroy();
        MarkDestroyed();
    }

    private void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent?.GameObject;
        var now = _activeSelf && !IsDestroyed && (parent is null || parent._activeInHierarchy);
        if (now == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = now;
        if (Scene is not null)
        {
            var lifecycle = Scene.Engine.Lifecycle;
            // Hooks may add components or children while we walk: index loops see the additions.
            for (var i = 0; i < _components.Count; i++)
            {
                lifecycle.Refresh(_components[i]);
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
        }
    }
}
