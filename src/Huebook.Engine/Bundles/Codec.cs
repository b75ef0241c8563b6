namespace Huebook.Engine.Bundles;

// ---- codecs ----

internal abstract class Codec
{
    public abstract Type Type { get; }
    public abstract Kind Kind { get; }
    public virtual Kind Underlying => Kind.Int32;
    public virtual Codec? Element => null;

    /// <summary>Whether a stored value of <paramref name="stored"/> can be read by this codec.</summary>
    public abstract bool Accepts(SchemaRef stored);
}
