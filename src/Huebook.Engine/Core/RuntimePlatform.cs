using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Huebook.Engine;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
}
