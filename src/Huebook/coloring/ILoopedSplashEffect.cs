namespace Huebook.Coloring;

/// <summary>A splash that can stop the looped emission the brush started.</summary>
public interface ILoopedSplashEffect
{
    void StopLoopedEmission();
}
