using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.Coloring;

/// <summary>The behaviour of one button of the coloring scene: a click on the button on the same object calls <see cref="OnButtonClick"/>.</summary>
public abstract class AbstractButtonBehaviour : Component
{
    private Action? click;

    public Button? Btn { get; private set; }

    protected override void Awake()
    {
        Btn = GetComponent<Button>();
        if (Btn is null)
        {
            DebugLog.LogError($"{GetType().Name} on \"{Name}\" needs a Button on the same object.");
            return;
        }
        click ??= OnButtonClick;
        Btn.OnClick.AddListener(click);
    }

    protected override void OnDestroy()
    {
        if (Btn is not null && click is not null && !Btn.IsDestroyed) Btn.OnClick.RemoveListener(click);
    }

    // A copy must listen with its own handler, not the original's.
    protected override void OnCloned(Component original) => click = null;

    public abstract void OnButtonClick();
}
