namespace FeralArena.Platform;

public abstract partial class Component
{
    /// <summary>
    /// Particles of a colliding <see cref="ParticleSystem"/> on this object hit <paramref name="other"/>
    /// this frame; fetch the details with <see cref="ParticleSystem.GetCollisionEvents"/>.
    /// </summary>
    protected internal virtual void OnParticleCollision(GameObject other)
    {
    }
}
