namespace Huebook.Ads;

/// <summary>An item with a relative chance of being drawn.</summary>
public interface IHaveWeight
{
    double Weight { get; }
}
