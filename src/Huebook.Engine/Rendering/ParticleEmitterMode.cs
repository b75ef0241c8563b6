namespace Huebook.Engine.Rendering;

public enum ParticleEmitterMode
{
    /// <summary>Each Play emits <see cref="ParticleEmitter.burstCount"/> particles at once.</summary>
    Burst,
    /// <summary>Emits <see cref="ParticleEmitter.rate"/> particles per second until stopped.</summary>
    Loop,
}
