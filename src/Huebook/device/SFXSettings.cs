using Huebook.Engine.Core;

namespace Huebook.Device;

/// <summary>The effect clips configured in the start scene; the start-up hands them to the effects manager.</summary>
public sealed class SFXSettings : Component
{
    public SFXContainer SfxContainer = new();
}
