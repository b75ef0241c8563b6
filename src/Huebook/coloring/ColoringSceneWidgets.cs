using System.Numerics;
using Huebook.App;
using Huebook.Device;
using Huebook.Engine;
using Huebook.Engine.UI;
using Huebook.Geometry;
using Huebook.UI;
using Text = Huebook.Engine.UI.Text;
using UiImage = Huebook.Engine.UI.Image;

namespace Huebook.Coloring;

/// <summary>The picture's progress bar: an image whose fill glides to the share of finished regions.</summary>
public class ProgressWidget : Component, IProgressDisplay
{
    protected float progress;
    protected float animationProgress;
    protected float animationTime = 0.5f;
    protected UiImage? progressImage;

    /// <summary>The fill the bar glides to; a new value restarts the glide.</summary>
    public float Progress
    {
        get => progress;
        set
        {
            if (Planimetry.Approximately(value, progress)) return;
            progress = value;
            animationProgress = 0f;
        }
    }

    public UiImage? ProgressImage => progressImage;

    protected override void Awake() => progressImage = GetComponent<UiImage>() ?? SceneObject.AddComponent<UiImage>();

    protected override void Update()
    {
        if (animationProgress > 1f || progressImage is null) return;
        animationProgress += GameTime.DeltaTime / animationTime;
        float current = progressImage.FillAmount;
        progressImage.FillAmount = current + (progress - current) * MathF.Min(1f, animationProgress);
    }
}

/// <summary>What the coloring view shows when the picture is finished.</summary>
public abstract class AbstractCongratulationsWidget : Component
{
    public abstract void Show();

    public abstract void Hide();

    /// <summary>Starts (or leaves out) the decorative animation that goes with showing.</summary>
    public abstract void ToggleAnimation(bool isVisible);
}

/// <summary>Congratulations on a canvas of their own: shown and hidden with the canvas, animated by switching the animated parts on.</summary>
public class CongratulationsWidgetGenericBehaviour : AbstractCongratulationsWidget
{
    /// <summary>The decorative parts, active only while the animation runs (set in the scene).</summary>
    public List<SceneObject> animatedObjects = new();

    protected Canvas? mCanvas;

    public bool IsShown => mCanvas is { Enabled: true };

    protected override void Awake()
    {
        mCanvas = GetComponent<Canvas>();
        if (mCanvas is null) DebugLog.LogError($"{GetType().Name} on \"{Name}\" needs a Canvas on the same object.");
    }

    protected override void Start() => Hide();

    public override void Show()
    {
        if (mCanvas is not null) mCanvas.Enabled = true;
    }

    public override void Hide()
    {
        if (mCanvas is not null) mCanvas.Enabled = false;
    }

    public override void ToggleAnimation(bool isVisible)
    {
        foreach (var o in animatedObjects)
            if (o is not null && IsAlive(o)) o.SetActive(isVisible);
    }
}

/// <summary>
/// The loading screen of the coloring scene: a message and a spinner over a background until the picture is
/// ready; the objects that make no sense before that stay hidden meanwhile.
/// </summary>
public class GameScenePreloaderWidget : Component
{
    public const string VISIBILITY_CONDITION_KEY = VisibilityConditionManager.PRELOADER;

    public string MessageLoading = "Loading…";

    /// <summary>Kept for scenes that want to show it; no operation shows it.</summary>
    public string MessageError = "This picture cannot be opened.";

    public Text? MessageText;
    public SceneObject? PreloaderAnimatedSprite;
    public SceneObject? Background;
    public List<SceneObject> ShowTheseOnPreloaderHidden = new();

    protected CanvasGroup? mCanvasGroup;

    /// <summary>As last set through <see cref="SetVisibility"/>.</summary>
    public bool IsVisible { get; private set; }

    protected override void Awake()
    {
        mCanvasGroup = GetComponent<CanvasGroup>();
        if (mCanvasGroup is null) DebugLog.LogError($"GameScenePreloaderWidget on \"{Name}\" needs a CanvasGroup on the same object.");
    }

    protected override void Start()
    {
        if (MessageText is not null) MessageText.Value = MessageLoading;
    }

    public void SetVisibility(bool visible)
    {
        IsVisible = visible;
        if (mCanvasGroup is not null)
        {
            mCanvasGroup.Alpha = visible ? 1f : 0f;
            mCanvasGroup.Interactable = visible;
            mCanvasGroup.BlocksRaycasts = visible;
        }
        if (Background is not null && IsAlive(Background)) Background.SetActive(visible);
        foreach (var o in ShowTheseOnPreloaderHidden)
            if (o is not null && IsAlive(o)) VisibilityConditionManager.UpdateCriteria(o, VISIBILITY_CONDITION_KEY, !visible);
    }

    /// <summary>The picture could not be loaded: the spinner and message go and the game manager handles the failure.</summary>
    public void ShowErrorMessage()
    {
        if (PreloaderAnimatedSprite is not null && IsAlive(PreloaderAnimatedSprite)) PreloaderAnimatedSprite.SetActive(false);
        if (MessageText is not null) MessageText.Value = "";
        if (Background is not null && IsAlive(Background)) Background.SetActive(false);
        GameManager.OnContentLoadingFailed();
    }
}

/// <summary>
/// The splash where a region is coloured. Its size and speed follow the camera's size, so a splash looks the
/// same on screen at every zoom.
/// </summary>
public class SplashEffect : Component, ISplashEffect
{
    public float TargetCameraSize = 24f;
    public float ParticleSize = 0.5f;
    public float ParticleSpeed = 40f;

    protected ParticleEmitter? particles;

    public ParticleEmitter Particles => particles ??= Find();

    protected override void Awake() => particles = Find();

    public void EmitBurst(Vector3 position, Color color, float cameraScale) => Emit(position, color, cameraScale, looping: false);

    public void StartLoopedEmission(Vector3 position, Color color, float cameraScale) => Emit(position, color, cameraScale, looping: true);

    public void StopLoopedEmission()
    {
        Particles.Stop();
        Particles.mode = ParticleEmitterMode.Burst;
    }

    public void UpdateEmission(Color color, float cameraScale)
    {
        var p = Particles;
        float scale = cameraScale / TargetCameraSize;
        p.startColor = color;
        p.startSize = scale * ParticleSize;
        p.endSize = p.startSize;
        p.startSpeed = scale * ParticleSpeed;
    }

    public void UpdatePosition(Vector3 position)
    {
        // Over the regions, below nothing else: the camera looks along +z.
        Transform.Position = position;
    }

    private void Emit(Vector3 position, Color color, float cameraScale, bool looping)
    {
        var p = Particles;
        if (p.isPlaying) p.Stop();
        UpdateEmission(color, cameraScale);
        UpdatePosition(position);
        p.mode = looping ? ParticleEmitterMode.Loop : ParticleEmitterMode.Burst;
        p.Play();
    }

    private ParticleEmitter Find() =>
        GetComponent<ParticleEmitter>() ?? SceneObject.AddComponent<ParticleEmitter>(e => e.playOnEnable = false);
}

/// <summary>The colours and picture of an authoring scene, for tools that export a live palette.</summary>
public class LivePaletteExporter : Component
{
    public List<Color> PaletteColors = new();

    protected ImageNumbered? activeImage;

    public ImageNumbered? ActiveImage => activeImage;

    public void Init(ImageNumbered image) => activeImage = image;
}

/// <summary>Turns the loading screen's spinner.</summary>
public sealed class SpinnerRotation : Component
{
    /// <summary>Degrees per second; positive turns clockwise on screen.</summary>
    public float Speed = 270f;

    protected override void Update()
    {
        var angles = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(angles.X, angles.Y, (angles.Z - Speed * GameTime.UnscaledDeltaTime) % 360f);
    }
}
