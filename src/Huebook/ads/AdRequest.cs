namespace Huebook.Ads;

/// <summary>Nothing to configure: the house network serves every request the same way.</summary>
public sealed class AdRequest
{
    public static AdRequest Empty => new();
}
