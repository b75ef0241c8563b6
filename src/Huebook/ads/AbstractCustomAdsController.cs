namespace Huebook.Ads;

/// <summary>Base of the controllers of the custom full-screen ads component.</summary>
public abstract class AbstractCustomAdsController : AbstractAdsController
{
    public override string Alias => "custom";
}
