/*
 * Tells three desktop player platforms apart by plain enum value.
 */
namespace Huebook.Engine.Core;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
}
