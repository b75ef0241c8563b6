using Huebook.Engine.Json;

namespace Huebook.Ads;

/// <summary>The creatives document. The numbers and the flag are read but nothing uses them.</summary>
public sealed class CrossPromoCreativeConfig : ISerializationCallbackReceiver
{
    public bool enabled;
    public int minSessions;
    public int minScenes;
    public int period;
    public List<CrossPromoCreative> creatives = new();

    public bool Enabled => enabled;
    public int MinSessions => minSessions;
    public int MinScenes => minScenes;
    public int Period => period;

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
        creatives ??= new List<CrossPromoCreative>();
        creatives.RemoveAll(c => c is null);
    }
}
