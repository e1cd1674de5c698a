namespace FeralArena.Platform;

/// <summary>
/// The last few navigation meshes an engine baked, each with everything its bake read (the
/// settings and the static world, see <see cref="PhysicsWorld.BakeKey"/>). A scene loaded again,
/// as a switch back to a game does, finds its mesh here instead of baking it for a third of a
/// second; a world that differs in any number bakes anew.
/// </summary>
internal sealed class NavMeshBakes
{
    private const int Kept = 4;

    private readonly List<(float[] Key, NavMeshData Data)> _kept = [];
    private readonly List<float> _key = new(4096);

    /// <summary>Bakes made (not found kept) since the engine started.</summary>
    public int Baked { get; private set; }

    public NavMeshData Bake(PhysicsWorld world, NavMeshBuildSettings settings)
    {
        settings.Validate();
        _key.Clear();
        _key.Add(settings.AgentRadius);
        _key.Add(settings.AgentHeight);
        _key.Add(settings.MaxClimb);
        _key.Add(settings.MaxSlope);
        _key.Add(settings.CellSize);
        world.BakeKey(_key);
        var key = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_key);
        for (var i = 0; i < _kept.Count; i++)
        {
            var kept = _kept[i];
            if (key.SequenceEqual(kept.Key))
            {
                _kept.RemoveAt(i);
                _kept.Insert(0, kept);
                return kept.Data;
            }
        }

        var data = NavMeshData.Bake(world, settings);
        Baked++;
        _kept.Insert(0, ([.. _key], data));
        if (_kept.Count > Kept)
        {
            _kept.RemoveAt(Kept);
        }

        return data;
    }
}
