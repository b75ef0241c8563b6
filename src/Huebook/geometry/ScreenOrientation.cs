/*
 * Start launches an endless routine that polls the screen, keeps the last usable orientation and
 * passes each change to the subscribers.
 */
using System.Collections;
using Huebook.App;
using Huebook.Engine.Core;
using Huebook.Engine.Input;

namespace Huebook.Geometry;

/// <summary>Watches the device orientation and announces changes (checked twice a second).</summary>
public sealed class ScreenOrientation : AbstractMonoSingleton<ScreenOrientation>
{
    public const float ReactionTime = 0.5f;

    private static readonly WaitForSeconds wait = new(ReactionTime);
    private Action<DeviceOrientation> onOrientationChange = EventHelper.Empty<Action<DeviceOrientation>>();

    public DeviceOrientation orientation { get; private set; }

    public event Action<DeviceOrientation> OnOrientationChange
    {
        add => EventHelper.Subscribe(ref onOrientationChange, value);
        remove => EventHelper.Unsubscribe(ref onOrientationChange, value);
    }

    protected override void Start() => StartRoutine(Watch());

    private IEnumerator Watch()
    {
        // The first reading is stored unfiltered and unannounced, so even Unknown can stand until
        // a later poll.
        orientation = Screen.DeviceOrientation;
        while (true)
        {
            yield return wait;
            var now = Screen.DeviceOrientation;
            // Flat or unknown readings keep the stored value, so laying the device down and
            // lifting it unturned announces nothing.
            if (now is DeviceOrientation.Unknown or DeviceOrientation.FaceUp or DeviceOrientation.FaceDown) continue;
            if (now == orientation) continue;
            // Stored before the call, so handlers reading the property see the new value.
            orientation = now;
            onOrientationChange(now);
        }
    }
}
