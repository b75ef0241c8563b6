namespace Huebook.Coloring;

/// <summary>The picture's progress bar.</summary>
public interface IProgressDisplay
{
    float Progress { set; }
}
