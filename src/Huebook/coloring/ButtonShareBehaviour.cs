using System.Globalization;
using Huebook.App;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine;
using Huebook.Engine.UI;
using Huebook.UI;
using UiImage = Huebook.Engine.UI.Image;

namespace Huebook.Coloring;

/// <summary>Hands the picture to the share sheet.</summary>
public class ButtonShareBehaviour : AbstractButtonBehaviour
{
    protected override void Awake()
    {
        base.Awake();
        if (ApplicationSettingsProvider.IsRunningOnIOS) SceneObject.SetActive(false);
    }

    public override void OnButtonClick() => ImageCaptureMaster.ShareImage();
}
