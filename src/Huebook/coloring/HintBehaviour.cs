using System.Collections;
using System.Globalization;
using System.Numerics;
using Huebook.App;
using Huebook.CameraControl;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.Rendering;
using Huebook.Geometry;
using Huebook.UI;
using Text = Huebook.Engine.UI.Text;
using UiImage = Huebook.Engine.UI.Image;

namespace Huebook.Coloring;

/// <summary>
/// The hint button: spends one of the picture's hints to bring an unfinished region of the selected colour
/// into view, or, without hints, opens the dialog that offers more for a video. It shows the count ("AD" for
/// none) and a ring filling towards the next hint earned by progress.
/// </summary>
public class HintBehaviour : AbstractButtonBehaviour
{
    public const string NO_HINTS_TEXT = "AD";
    public const float COUNTER_PULSE_SECONDS = 0.8f;

    /// <summary>A hint in the numbered mode shows this much more than the region itself.</summary>
    public const float NUMBERED_HINT_AREA_SCALE = 5f;

    /// <summary>Half a beat of the hinted region's pulse.</summary>
    public const float PULSE_HALF_SECONDS = 0.3f;

    /// <summary>Shows the count (set in the scene).</summary>
    public Text? AvailableHintsCounter;

    /// <summary>The ring towards the next earned hint (set in the scene).</summary>
    public UiImage? HintProgress;

    /// <summary>Pulses the counter (set in the scene).</summary>
    public NotificationAnimation? AnimatedCounter;

    protected int counterValue;
    protected float progress;
    protected float animationSpeed = 0.5f;
    protected float animationProgress;

    private IImageWithIndex? image;
    private CameraRescaler? rescaler;
    private Action? grantHint;
    private Action<float>? progressChanged;
    private bool subscribed;
    private Routine? pulse;
    private (RegionWithNumber region, Engine.Rendering.Material highlight)? pulsing;

    /// <summary>Whether the last hinted region is still pulsing.</summary>
    public bool IsPulsing => pulse is { IsDone: false };

    /// <summary>The picture; setting it starts listening for granted hints and hint progress.</summary>
    public IImageWithIndex? Image
    {
        get => image;
        set
        {
            image = value;
            Subscribe();
        }
    }

    public CameraRescaler? Rescaler
    {
        get => rescaler;
        set => rescaler = value;
    }

    /// <summary>The hints of the open picture's saved state.</summary>
    public int HintsAvailable
    {
        get => ImageStateManager.State.HintsAvailable;
        set => ImageStateManager.State.HintsAvailable = value;
    }

    public bool IsAvailable => HintsAvailable > 0;

    public int CounterValue => counterValue;

    /// <summary>The ring's target fill.</summary>
    public float Progress => progress;

    public override void OnButtonClick() => UseHint();

    public void UseHint()
    {
        if (image is null) return;
        if (IsAvailable)
        {
            ShowHint(skipAnimation: false, ignoreHintsLimit: false);
            return;
        }
        var dialog = MoreHintsController.ActiveController;
        if (dialog is null) DebugLog.LogWarning("HintBehaviour: no dialog for more hints in this scene.");
        else dialog.Toggle();
    }

    /// <summary>Brings the next unfinished region of the selected colour into view and, unless told otherwise, spends a hint.</summary>
    public IRegion? ShowHint(bool skipAnimation, bool ignoreHintsLimit)
    {
        if (image?.GetNextUncoloredRegion() is not IRegion region || region.Collider is not { IsDestroyed: false } collider)
        {
            DebugLog.Log("No region found!");
            return null;
        }
        var r = collider.Bounds;
        var center = new Vector3(r.X + r.Width / 2f, r.Y + r.Height / 2f, 0f);
        var size = new Vector3(r.Width, r.Height, 0f);
        if (ApplicationSettingsProvider.ColoringByNumbers) size *= NUMBERED_HINT_AREA_SCALE;
        var box = new Bounds(center, size);
        DebugLog.LogFormat("Hinted Region: {0} @{1}; ignore limit: {2}", region.ID, Format(center), ignoreHintsLimit);
        if (!skipAnimation)
        {
            if (rescaler is not null && IsAlive(rescaler)) rescaler.AnimateCameraToPosition(center, box);
            else DebugLog.LogWarning("HintBehaviour: no camera rescaler; the hint cannot move the camera.");
        }
        if (!ignoreHintsLimit) HintsAvailable -= 1;
        if (region is RegionWithNumber numbered && image is ImageNumbered picture && picture.RegionHighlightMaterial is { } highlight)
        {
            StopPulse();
            pulsing = (numbered, highlight);
            pulse = StartRoutine(Pulse(numbered, highlight));
        }
        UpdateCounter();
        SFXManager.Instance?.OnColorSelected();
        return region;
    }

    // The hinted region blinks between the highlight and its plain look until it is coloured, another colour is
    // picked, or the user clicks, turns the wheel or presses a key; then it keeps the look its colour gives it.
    private IEnumerator Pulse(RegionWithNumber region, Engine.Rendering.Material highlight)
    {
        int colour = region.TargetMaterial;
        bool lit = true;
        float next = PULSE_HALF_SECONDS;
        // The click or key that asked for the hint is still down in this frame.
        yield return null;
        while (!region.IsDestroyed && !region.Finished && MaterialManager.Active == colour && !UserActs())
        {
            next -= GameTime.UnscaledDeltaTime;
            if (next <= 0f)
            {
                lit = !lit;
                next += PULSE_HALF_SECONDS;
                if (lit) region.SetMaterial(highlight);
                else region.SetMaterial(region.Material);
            }
            yield return null;
        }
        RestoreLook(region, highlight);
        pulsing = null;
    }

    private void StopPulse()
    {
        StopRoutine(pulse);
        if (pulsing is { } p) RestoreLook(p.region, p.highlight);
        pulsing = null;
    }

    private static void RestoreLook(RegionWithNumber region, Engine.Rendering.Material highlight)
    {
        if (region.IsDestroyed || region.Finished) return;
        if (MaterialManager.Active == region.TargetMaterial) region.SetMaterial(highlight);
        else region.SetMaterial(region.Material);
    }

    private static bool UserActs()
    {
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.MouseScrollDelta != Vector2.Zero) return true;
        for (var key = KeyCode.None + 1; key < KeyCode.Count; key++)
        {
            if (Input.GetKeyDown(key)) return true;
        }
        return false;
    }

    /// <summary>Shows the count, pulsing it when it changed.</summary>
    public void UpdateCounter()
    {
        int count = HintsAvailable;
        if (AvailableHintsCounter is not null) AvailableHintsCounter.Value = count <= 0 ? NO_HINTS_TEXT : count.ToString(CultureInfo.InvariantCulture);
        if (count == counterValue) return;
        AnimatedCounter?.Play(COUNTER_PULSE_SECONDS);
        counterValue = count;
    }

    public void GrantHint()
    {
        UpdateCounter();
        SFXManager.Instance?.OnHintAwarded();
    }

    public void ProgressChanged(float value)
    {
        if (Planimetry.Approximately(value, progress)) return;
        progress = value;
        animationProgress = 0f;
    }

    protected override void Update()
    {
        if (animationProgress > 1f) return;
        animationProgress += GameTime.DeltaTime / animationSpeed;
        if (HintProgress is null) return;
        float t = MathF.Min(1f, animationProgress);
        HintProgress.FillAmount += (progress - HintProgress.FillAmount) * t;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!subscribed || GameManager.Destroyed) return;
        GameManager.HintGranted -= grantHint;
        GameManager.HintProgressChanged -= progressChanged;
        subscribed = false;
    }

    private void Subscribe()
    {
        grantHint ??= GrantHint;
        progressChanged ??= ProgressChanged;
        // Held once, however often the picture is set.
        GameManager.HintGranted -= grantHint;
        GameManager.HintProgressChanged -= progressChanged;
        GameManager.HintGranted += grantHint;
        GameManager.HintProgressChanged += progressChanged;
        subscribed = true;
    }

    private static string Format(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", v.X, v.Y, v.Z);
}
