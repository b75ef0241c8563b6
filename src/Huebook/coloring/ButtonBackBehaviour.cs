/*
 * Times one stay in the scene with a stopwatch that starts in Awake and stops and resumes with
 * application pause. A click stops it, reports the time in whole seconds, then asks for the menu
 * scene.
 */
using System.Globalization;
using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>Back to the gallery, reporting how long the picture was worked on (time paused does not count).</summary>
public class ButtonBackBehaviour : AbstractButtonBehaviour
{
    protected readonly GameStopwatch sw = new();

    public long ElapsedMilliseconds => sw.ElapsedMilliseconds;

    protected override void Awake()
    {
        base.Awake();
        sw.Start();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) sw.Stop();
        else sw.Start();
    }

    public override void OnButtonClick()
    {
        sw.Stop();
        var manager = GameManager.Instance;
        string picId = (manager?.SelectedPageId ?? -1).ToString(CultureInfo.InvariantCulture);
        // A half second goes to the even neighbour: 2500 ms is reported as 2, 3500 ms as 4.
        long seconds = (long)Math.Round(sw.ElapsedMilliseconds / 1000.0, MidpointRounding.ToEven);
        CustomEventReporter.EventLevelEnd(picId, seconds, manager?.LastPageItemIndex ?? 0);
        SFXManager.Instance?.OnPressCategoryItem();
        GameManager.GoToMenuScene();
    }
}
