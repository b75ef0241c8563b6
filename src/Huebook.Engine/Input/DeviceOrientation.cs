/*
 * Ways to hold a device; Screen.DeviceOrientation returns only LandscapeLeft or Portrait.
 */
namespace Huebook.Engine.Input;

public enum DeviceOrientation
{
    Unknown,
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    FaceUp,
    FaceDown,
}
