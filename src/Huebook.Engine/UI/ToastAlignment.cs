using System.Numerics;
using RL = Raylib_cs;

namespace Huebook.Engine;

/// <summary>Where a toast sits along one screen axis: left or top, centre, right or bottom.</summary>
public enum ToastAlignment
{
    Start,
    Center,
    End,
}
