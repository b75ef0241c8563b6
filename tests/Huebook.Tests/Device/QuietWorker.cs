using Huebook.Device;

namespace Huebook.Tests.Device;

[LogsEnabled(false)]
internal sealed class QuietWorker
{
    public void Work()
    {
        DebugLog.Log("quiet info");
        DebugLog.LogWarning("quiet warning");
    }

    // Nested and generated classes log as the class they are written in.
    public void WorkInLambda() => new Action(() => DebugLog.Log("quiet lambda"))();
}
