/*
 * Journals each LateUpdate with its frame number, marking that phase for routine tests.
 */
using Huebook.Engine.Core;

namespace Huebook.Engine.Tests.Core;

internal sealed class Runner : Component
{
    public List<string> Journal = new();
    protected internal override void LateUpdate() => Journal.Add($"late@{GameTime.FrameCount}");
}
