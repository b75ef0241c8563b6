using Huebook.App;
using Huebook.Device;

namespace Huebook.Coloring;

/// <summary>Saves the picture into the device gallery and says so.</summary>
public class ButtonSaveBehaviour : AbstractButtonBehaviour
{
    public const string SAVED_MESSAGE = "Image saved to Gallery!";
    public const int SAVE_SIZE = 2048;

    protected override void Awake()
    {
        base.Awake();
        if (ApplicationSettingsProvider.IsRunningOnIOS) SceneObject.SetActive(false);
    }

    public override void OnButtonClick()
    {
        string saved = ImageCaptureMaster.SaveImageToDeviceGallery(SAVE_SIZE);
        if (!string.IsNullOrEmpty(saved)) NativeDevice.ShowToast(SAVED_MESSAGE, Gravity.TOP | Gravity.CENTER_HORIZONTAL, ToastLength.LONG);
    }
}
