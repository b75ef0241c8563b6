/*
 * Keeps one list of labels per camera and passes each zoom change on to them. For finds or creates
 * a camera's relay, whose constructor subscribes the handler; Add and Remove then maintain the
 * list that handler walks. Removing the last label unsubscribes and drops the relay, so get it
 * through For again before adding more.
 */
using Huebook.CameraControl;
using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>
/// Hands one camera's zoom changes to all its labels. A picture has thousands of labels; one handler on the
/// camera and a list here keep subscribing and unsubscribing them linear instead of quadratic.
/// </summary>
internal sealed class LabelZoomRelay
{
    private static readonly Dictionary<ControllableCamera, LabelZoomRelay> relays = new(ReferenceEqualityComparer.Instance);

    private readonly List<RegionLabel> labels = new();
    private readonly Action<float> handler;

    static LabelZoomRelay()
    {
        EngineLifecycle.RuntimeReset += relays.Clear;
    }

    private LabelZoomRelay(ControllableCamera camera)
    {
        Camera = camera;
        handler = OnZoomChanged;
        camera.CameraZoomChanged += handler;
    }

    public ControllableCamera Camera { get; }

    public int Count => labels.Count;

    public static LabelZoomRelay For(ControllableCamera camera)
    {
        if (!relays.TryGetValue(camera, out var relay))
        {
            relay = new LabelZoomRelay(camera);
            relays.Add(camera, relay);
        }
        return relay;
    }

    public void Add(RegionLabel label)
    {
        label.relayIndex = labels.Count;
        labels.Add(label);
    }

    public void Remove(RegionLabel label)
    {
        int i = label.relayIndex;
        // As uint, -1 becomes 4294967295, so one comparison rejects both negative and too large
        // indexes; the reference check rejects a label held by another relay.
        if ((uint)i >= (uint)labels.Count || !ReferenceEquals(labels[i], label)) return;
        int last = labels.Count - 1;
        // The last label fills the gap: removing index 1 of 5 moves label 4 to 1, so list order is
        // not kept.
        labels[i] = labels[last];
        labels[i].relayIndex = i;
        labels.RemoveAt(last);
        // Must follow the index update above, which writes to this same label when it is the last.
        label.relayIndex = -1;
        if (labels.Count == 0)
        {
            Camera.CameraZoomChanged -= handler;
            relays.Remove(Camera);
        }
    }

    private void OnZoomChanged(float cameraSize)
    {
        // Depends only on the camera, so it is computed once for all labels.
        float perSize = RegionLabel.DigitPixelsPerSize(Camera.Camera, cameraSize);
        for (int i = 0; i < labels.Count; i++) labels[i].ApplyZoom(perSize);
    }
}
