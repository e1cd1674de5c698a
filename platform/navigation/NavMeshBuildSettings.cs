namespace FeralArena.Platform;

/// <summary>The agent the navigation mesh is baked for; units are metres and degrees.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Agents keep this far from walls and drops (units).</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Head room needed above walkable ground (units).</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Tallest step joining two pieces of ground (units); higher ledges need ladders.</summary>
    public float MaxClimb { get; set; } = 0.4f;

    /// <summary>Steepest walkable slope (degrees).</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Size of one grid cell (units); smaller is finer and slower to bake.</summary>
    public float CellSize { get; set; } = 0.3f;

    internal void Validate()
    {
        if (!(CellSize > 0.01f) || !(AgentRadius >= 0f) || !(AgentHeight > 0f) || !(MaxClimb >= 0f) || !(MaxSlope >= 0f && MaxSlope <= 90f))
        {
            throw new ArgumentException(
                $"Navigation settings out of range: cell {CellSize}, radius {AgentRadius}, height {AgentHeight}, climb {MaxClimb}, slope {MaxSlope}.");
        }
    }
}
