using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.Tests.Device;

public sealed class ToastTests : IDisposable
{
    private readonly TestApp app = new();

    public void Dispose() => app.Dispose();

    // The headless clock moves 1/60 s per frame.
    private void RunUntil(double seconds) => app.Host.RunUntil(() => GameTime.UnscaledTimeAsDouble >= seconds - 1e-9, 100_000);

    [Fact]
    public void Toasts_show_one_after_another_fading_in_and_out()
    {
        double t0 = GameTime.UnscaledTimeAsDouble;
        Toast.Show("one", Toast.ShortSeconds);
        Toast.Show("two", Toast.LongSeconds, ToastAlignment.Start, ToastAlignment.Start);

        // No frame has run yet, so the first toast is current with alpha 0. It also shows the
        // default place, centred at the bottom.
        Assert.Equal(new ToastState("one", 0f, ToastAlignment.Center, ToastAlignment.End), Toast.Current);
        Assert.Equal(1, Toast.QueuedCount);

        RunUntil(t0 + Toast.FadeSeconds / 2);
        // Half-way through the fade alpha is near 0.5; the range allows for time moving in whole
        // frames.
        Assert.InRange(Toast.Current!.Value.Alpha, 0.4f, 0.6f);
        RunUntil(t0 + 1.0);
        Assert.Equal(("one", 1f), (Toast.Current!.Value.Message, Toast.Current!.Value.Alpha));
        RunUntil(t0 + Toast.ShortSeconds - Toast.FadeSeconds / 2);
        Assert.Equal("one", Toast.Current!.Value.Message);
        Assert.InRange(Toast.Current!.Value.Alpha, 0.4f, 0.6f);

        RunUntil(t0 + Toast.ShortSeconds + 1.0);
        Assert.Equal(new ToastState("two", 1f, ToastAlignment.Start, ToastAlignment.Start), Toast.Current);
        Assert.Equal(0, Toast.QueuedCount);

        // The second toast follows without a gap, so the two durations add up; the extra frame
        // steps past the boundary.
        RunUntil(t0 + Toast.ShortSeconds + Toast.LongSeconds + 1 / 60.0);
        Assert.Null(Toast.Current);
    }

    [Fact]
    public void A_toast_queued_late_starts_when_queued_not_when_the_previous_one_ended()
    {
        Toast.Show("early", 1f);
        // The early toast ended after 1 s. Counted from that end, the late one would already be
        // over at 3 s.
        RunUntil(GameTime.UnscaledTimeAsDouble + 3.0);
        double queued = GameTime.UnscaledTimeAsDouble;

        Toast.Show("late", 1f);

        Assert.Equal(("late", 0f), (Toast.Current!.Value.Message, Toast.Current!.Value.Alpha));
        RunUntil(queued + 0.9);
        Assert.Equal("late", Toast.Current?.Message);
    }

    [Fact]
    public void A_toast_of_a_group_replaces_the_groups_toast_on_screen_at_once_and_drops_its_waiting_ones()
    {
        Toast.Show("import failed", 4f, group: "import");
        Toast.Show("other", 1f);
        RunUntil(GameTime.UnscaledTimeAsDouble + 1.0);
        double replaced = GameTime.UnscaledTimeAsDouble;

        Toast.Show("importing", 2f, group: "import");

        // on screen now, fading in from its own start; the other message still waits behind it
        Assert.Equal(("importing", 0f), (Toast.Current!.Value.Message, Toast.Current!.Value.Alpha));
        Assert.Equal(1, Toast.QueuedCount);
        RunUntil(replaced + 1.9);
        Assert.Equal("importing", Toast.Current?.Message);
        RunUntil(replaced + 2.1);
        Assert.Equal("other", Toast.Current?.Message);

        Toast.Show("stored", 1f, group: "import");
        Toast.Show("stored again", 1f, group: "import");

        Assert.Equal(("other", 1), (Toast.Current?.Message, Toast.QueuedCount));
        RunUntil(replaced + 3.1);
        Assert.Equal("stored again", Toast.Current?.Message);
    }

    [Fact]
    public void A_full_queue_drops_further_toasts_and_says_so()
    {
        // The loop shows MaxQueued + 1 toasts, since the first becomes current and takes no place
        // in the queue.
        for (int i = 0; i <= Toast.MaxQueued; i++) Toast.Show("message " + i);

        Toast.Show("one too many");

        Assert.Equal(Toast.MaxQueued, Toast.QueuedCount);
        Assert.True(app.Logged("\"one too many\" is dropped"));
    }
}
