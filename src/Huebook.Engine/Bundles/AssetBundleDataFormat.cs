namespace Huebook.Engine.Bundles;

/// <summary>How a data asset's record is stored.</summary>
public enum AssetBundleDataFormat
{
    /// <summary>The compact form of <see cref="BinaryRecordSerializer"/>: the same fields, quick to read.</summary>
    Binary,
    /// <summary>JSON text by <see cref="JsonObjectSerializer"/>.</summary>
    Json,
}
