/*
 * Stages of a touch; Input works them out by comparing two frames.
 */
using System.Numerics;

namespace Huebook.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
