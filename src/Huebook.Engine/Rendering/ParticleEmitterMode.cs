namespace Huebook.Engine.Rendering;

public enum ParticleEmitterMode
{
    /// <summary>Each Play emits <see cref="ParticleEmitter.BurstCount"/> particles at once.</summary>
    Burst,
    /// <summary>Emits <see cref="ParticleEmitter.Rate"/> particles per second until stopped.</summary>
    Loop,
}
