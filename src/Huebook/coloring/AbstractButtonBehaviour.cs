using Huebook.Device;
using Huebook.Engine;
using Huebook.Engine.UI;

namespace Huebook.Coloring;

/// <summary>What a button of the coloring scene does when clicked; the button is the one on the same object.</summary>
public abstract class AbstractButtonBehaviour : Component
{
    private Action? click;

    public Button? Btn { get; protected set; }

    protected override void Awake()
    {
        Btn = GetComponent<Button>();
        if (Btn is null)
        {
            DebugLog.LogError($"{GetType().Name} on {SceneObject.Name}: no button on the object; clicks will not arrive.");
            return;
        }
        click ??= OnButtonClick;
        Btn.OnClick.AddListener(click);
    }

    protected override void OnDestroy()
    {
        if (Btn is not null && click is not null) Btn.OnClick.RemoveListener(click);
    }

    // A copy must listen with its own handler, not the original's.
    protected override void OnCloned(Component original) => click = null;

    public abstract void OnButtonClick();
}
