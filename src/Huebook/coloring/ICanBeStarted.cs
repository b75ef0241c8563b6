namespace Huebook.Coloring;

/// <summary>A picture told when the scene has finished loading and the user is at work.</summary>
public interface ICanBeStarted
{
    bool Started { set; }
}
