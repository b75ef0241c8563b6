/*
 * Passes a click straight to ImageCaptureMaster.ShareImage, and hides its own scene object in
 * Awake when running on iOS.
 */
using Huebook.App;
using Huebook.Device;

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
