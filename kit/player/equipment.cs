using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>What a pick-up item (tagged "eq") is: its identifier, read by the controller's use key.</summary>
public sealed class equipment : Component
{
    public string ID = "";
}
