using Huebook.Engine.Core;

namespace Huebook.Engine.Bundles;

/// <summary>
/// A bundle being opened on a worker. <see cref="IsDone"/> turns true only when the main thread looks
/// (a routine yielding the request checks once per frame), so the bundle is always handed over there.
/// </summary>
public sealed class AssetBundleCreateRequest : CustomYieldInstruction
{
    private volatile bool workDone;
    private bool done;
    private AssetBundle? result;

    private AssetBundleCreateRequest()
    {
    }

    internal static AssetBundleCreateRequest Start(Func<AssetBundle?> open)
    {
        var request = new AssetBundleCreateRequest();
        FrameActivity.BeginWork();
        _ = Task.Run(() =>
        {
            try
            {
                request.result = open();
            }
            catch (Exception e)
            {
                Log.Exception(e);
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
            if (!done && workDone) done = true;
            return done;
        }
    }

    public override bool KeepWaiting => !IsDone;

    /// <summary>The opened bundle; null while running and when it could not be opened (logged).</summary>
    public AssetBundle? AssetBundle => IsDone ? result : null;
}
