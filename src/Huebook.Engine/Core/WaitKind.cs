using System.Collections;

namespace Huebook.Engine;

internal enum WaitKind : byte
{
    NextFrame,
    Seconds,
    Realtime,
    Until,
    While,
    Custom,
    Child,
    EndOfFrame,
}
