/*
 * A data asset that counts its OnEnable calls in a field kept out of storage.
 */
using Huebook.Engine.Bundles;

namespace Huebook.Engine.Tests.Bundles;

public class StoredRecord : DataAsset
{
    public int width;
    public List<int> regions = new();

    [NonSerialized] public int enabledCount;

    protected internal override void OnEnable() => enabledCount++;
}
