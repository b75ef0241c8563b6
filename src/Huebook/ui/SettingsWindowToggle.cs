using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>The button that opens and closes the settings screen.</summary>
public sealed class SettingsWindowToggle : Component
{
    private Button? button;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(() => SettingsScreenController.ActiveController?.Toggle());
    }
}
