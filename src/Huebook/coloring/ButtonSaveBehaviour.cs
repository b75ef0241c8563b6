using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>Saves the picture into the pictures folder and says which folder that is.</summary>
public class ButtonSaveBehaviour : AbstractButtonBehaviour
{
    /// <summary>The message, with the folder the image went to.</summary>
    public const string SAVED_MESSAGE = "Image saved to {0}";
    public const int SAVE_SIZE = 2048;

    /// <summary>The toast's button, which shows the folder in the file manager.</summary>
    public const string OPEN_FOLDER_LABEL = "Open folder";

    protected override void Awake()
    {
        base.Awake();
        if (ApplicationSettingsProvider.IsRunningOnIOS) SceneObject.SetActive(false);
    }

    public override void OnButtonClick()
    {
        string saved = ImageCaptureMaster.SaveImageToDeviceGallery(SAVE_SIZE);
        if (string.IsNullOrEmpty(saved)) return;
        string folder = Path.GetDirectoryName(saved) ?? saved;
        NativeDevice.ShowToast(string.Format(System.Globalization.CultureInfo.InvariantCulture, SAVED_MESSAGE, folder), Gravity.TOP | Gravity.CENTER_HORIZONTAL, ToastLength.LONG,
            OPEN_FOLDER_LABEL, () => AppInfo.OpenFolder(folder));
    }
}
