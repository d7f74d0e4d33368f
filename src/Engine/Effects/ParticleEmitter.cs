namespace Engine;

/// <summary>The old particle emitter, kept so content that still carries one can be recognised.</summary>
public sealed class ParticleEmitter : Component
{
    public bool Emit = true;

    public float MinEnergy = 1f;

    public float MaxEnergy = 1f;
}
