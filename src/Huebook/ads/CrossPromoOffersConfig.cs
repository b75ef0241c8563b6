using Huebook.App;
using Huebook.Engine.Json;

namespace Huebook.Ads;

/// <summary>The offers document; reading it keeps only the offers for this platform.</summary>
public sealed class CrossPromoOffersConfig : ISerializationCallbackReceiver
{
    public List<CrossPromoOffer> ItemsList = new();

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
        string platform = ApplicationSettingsProvider.Current.Platform;
        ItemsList ??= new List<CrossPromoOffer>();
        ItemsList.RemoveAll(o => o is null || (o.Platform.Length > 0 && !string.Equals(o.Platform, platform, StringComparison.Ordinal)));
    }
}
