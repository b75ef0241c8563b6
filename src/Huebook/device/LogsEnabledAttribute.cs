namespace Huebook.Device;

/// <summary>Silences the log lines of one class when given false.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class LogsEnabledAttribute : Attribute
{
    public LogsEnabledAttribute(bool enabled) => Enabled = enabled;
    public bool Enabled { get; }
}
