namespace Huebook.Engine.Bundles;

/// <summary>What a load produces before it is registered: read and decoded, possibly on a worker.</summary>
internal readonly struct PreparedAsset
{
    public static readonly PreparedAsset Failure = new(null, true);

    public PreparedAsset(object? value, bool failed)
    {
        Value = value;
        Failed = failed;
    }

    public object? Value { get; }
    public bool Failed { get; }
}
