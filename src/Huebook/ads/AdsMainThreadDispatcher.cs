using Huebook.App;

namespace Huebook.Ads;

/// <summary>Runs the callbacks posted to <see cref="AdsMainThread"/> once per frame.</summary>
public sealed class AdsMainThreadDispatcher : AbstractMonoSingleton<AdsMainThreadDispatcher>
{
    protected override void Update() => AdsMainThread.Drain();
}
