/*
 * Names the two toast durations; ShareSheet passes LONG to NativeDevice.ShowToast.
 */
namespace Huebook.Device;

public enum ToastLength
{
    SHORT = 0,
    LONG = 1,
}
