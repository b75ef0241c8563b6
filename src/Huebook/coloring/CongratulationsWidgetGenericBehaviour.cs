using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.Coloring;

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
