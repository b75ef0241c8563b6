/*
 * Tags a wait with its kind, stored as one byte.
 */
namespace Huebook.Engine.Core;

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
