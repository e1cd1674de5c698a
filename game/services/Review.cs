using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The store-rating prompt; with no review flow ready the request does nothing.</summary>
public sealed class Review : Component
{
    public void OnReview()
    {
    }
}
