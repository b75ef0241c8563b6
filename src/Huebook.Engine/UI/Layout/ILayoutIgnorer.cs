namespace Huebook.Engine.UI.Layout;

/// <summary>Lets an object take itself out of its parent's layout group.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
