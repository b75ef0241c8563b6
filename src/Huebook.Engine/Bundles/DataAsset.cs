using Huebook.Engine.Core;

namespace Huebook.Engine.Bundles;

/// <summary>
/// Base of application data records that live as engine assets (pictures, sticker shapes): they carry the
/// name they were loaded under, are destroyed with the bundle that made them, and get
/// <see cref="OnEnable"/> once their stored fields have been read.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>Called after the asset's fields have been read from a bundle.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called once when the asset is destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    internal override void DestroyNow()
    {
        if (destroyed) return;
        destroyed = true;
        try
        {
            OnDestroy();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
