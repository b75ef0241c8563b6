/*
 * Checks that loading the gallery menu goes back to the start scene once the last content update
 * is more than a day old. A hand-set clock replaces the system time, so the test first reads the
 * update time, then moves the clock and loads the menu.
 */
using Huebook.App;
using Huebook.Engine.Core;

namespace Huebook.Tests.UI;

public sealed class GalleryContentAgeTests : IDisposable
{
    /// <summary>
    /// Time stands still until Now is set. The local zone is fixed to UTC, so the machine's own
    /// zone cannot shift the result.
    /// </summary>
    private sealed class ManualClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;
        public override DateTimeOffset GetUtcNow() => Now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    private readonly GalleryFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Theory]
    [InlineData(23, false)]
    [InlineData(25, true)]
    public void The_menu_runs_the_start_scene_again_when_the_content_is_more_than_a_day_old(int hoursLater, bool restarts)
    {
        var t0 = new DateTimeOffset(2030, 3, 15, 10, 0, 0, TimeSpan.Zero);
        var clock = new ManualClock(t0);
        LocalClock.Provider = clock;
        // This read must come before the clock moves; done later, the update would carry the moved
        // time and the content would look new.
        _ = ApplicationLoader.LastUpdateTime; // the update happened at t0
        clock.Now = t0.AddHours(hoursLater);
        fx.AddPage(1);

        fx.WriteBundle();
        Huebook.Scenes.SceneRegistry.RegisterAll();
        fx.Host.LoadScene(Huebook.Scenes.MenuScene.GALLERY);
        fx.Host.RunFrames(3);

        // Build index 0 is the start scene and 1 the gallery: 23 hours stay at 1, 25 hours lead to
        // 0.
        Assert.Equal(restarts ? 0 : 1, SceneManager.ActiveScene.BuildIndex);
    }
}
