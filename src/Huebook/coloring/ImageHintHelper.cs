using Huebook.App;

namespace Huebook.Coloring;

/// <summary>
/// Earns hints by progress on one picture: a hint each time the finished regions reach a multiple of the
/// reward period, which is at least half the numbered regions, so a picture earns at most two. The progress
/// towards the next hint is announced for the hint button's ring.
/// </summary>
public sealed class ImageHintHelper : IImageHintCounter
{
    public const int HINT_REWARD_PERIOD = 75;
    public const int MAX_HINTS_PER_IMAGE = 2;

    private int hintAwardsPossible = 1;

    /// <summary>Makes every new numbered picture count its hints with a helper of its own.</summary>
    public static void Install() => ColoringServices.HintCounterFactory = () => new ImageHintHelper();

    public int CompletedRegions { get; set; }

    public int TotalRegions { get; set; }

    /// <summary>How many hints the picture can earn by progress.</summary>
    public int HintAwardsPossible => hintAwardsPossible;

    public int GetHintRewardPeriod => Math.Max(HINT_REWARD_PERIOD, TotalRegions / 2);

    public void OnImageStateLoaded()
    {
        hintAwardsPossible = (int)((double)TotalRegions / GetHintRewardPeriod);
        UpdateHintProgress();
    }

    /// <summary>Called after every successful colouring: a hint when the count lands exactly on a multiple of the period.</summary>
    public void TryToGrantHint()
    {
        int period = GetHintRewardPeriod;
        if (CompletedRegions > 0 && CompletedRegions % period == 0)
        {
            ImageStateManager.State.HintsAvailable += 1;
            GameManager.OnHintGranted();
            GameManager.OnHintProgressChanged(0f);
            return;
        }
        UpdateHintProgress();
    }

    /// <summary>Announces the fraction towards the next hint, while one can still be earned.</summary>
    public void UpdateHintProgress()
    {
        int period = GetHintRewardPeriod;
        if (CompletedRegions >= hintAwardsPossible * period) return;
        double fraction = (double)CompletedRegions / period % 1.0;
        GameManager.OnHintProgressChanged((float)fraction);
    }
}
