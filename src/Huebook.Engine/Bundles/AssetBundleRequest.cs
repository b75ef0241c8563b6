using Huebook.Engine.Core;

namespace Huebook.Engine.Bundles;

/// <summary>
/// An asset being read and decoded on a worker. It is registered with its bundle, and becomes visible,
/// when the main thread sees <see cref="IsDone"/>.
/// </summary>
public sealed class AssetBundleRequest : CustomYieldInstruction
{
    private volatile bool workDone;
    private bool done;
    private PreparedAsset prepared;
    private Func<PreparedAsset, object?>? finish;
    private object? result;

    private AssetBundleRequest()
    {
    }

    internal static AssetBundleRequest Completed(object? asset) => new() { result = asset, done = true, workDone = true };

    internal static AssetBundleRequest Start(Func<PreparedAsset> prepare, Func<PreparedAsset, object?> finish)
    {
        var request = new AssetBundleRequest { finish = finish };
        FrameActivity.BeginWork();
        _ = Task.Run(() =>
        {
            try
            {
                request.prepared = prepare();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                request.prepared = new PreparedAsset(null, true);
            }
            finally
            {
                request.workDone = true;
                FrameActivity.EndWork();
            }
        });
        return request;
    }

    public bool IsDone
    {
        get
        {
            if (!done && workDone)
            {
                done = true;
                try
                {
                    result = finish?.Invoke(prepared);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
                finish = null;
                prepared = default;
            }
            return done;
        }
    }

    public override bool KeepWaiting => !IsDone;

    /// <summary>The loaded asset; null while running and when it could not be loaded.</summary>
    public object? Asset => IsDone ? result : null;
}
