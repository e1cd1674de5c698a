namespace FeralArena.Game;

/// <summary>The kinds of advertisement the mediation service serves.</summary>
public enum AdType
{
    Interstitial,
    Rewarded,
    Banner,
}

/// <summary>The mediation service as the game uses it: is an advertisement ready, show it.</summary>
public interface IAdManager
{
    bool IsReady(AdType type);

    void Show(AdType type);
}

/// <summary>A mediation service with nothing to show: nothing is ever ready.</summary>
public sealed class NoAdManager : IAdManager
{
    public static readonly NoAdManager Instance = new();

    public bool IsReady(AdType type) => false;

    public void Show(AdType type)
    {
    }
}
