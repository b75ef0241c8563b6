/*
 * Logs an info line and a warning through DebugLog for DebugLogTests.
 */
using Huebook.Device;

namespace Huebook.Tests.Device;

internal sealed class ChattyWorker
{
    public void Work()
    {
        DebugLog.Log("chatty info");
        DebugLog.LogWarningFormat("chatty {0} of {1}", 1, 2);
    }
}
