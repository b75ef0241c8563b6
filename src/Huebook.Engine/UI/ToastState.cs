using System.Numerics;
using RL = Raylib_cs;

namespace Huebook.Engine;

/// <summary>The toast on screen at this moment.</summary>
public readonly record struct ToastState(string Message, float Alpha, ToastAlignment Horizontal, ToastAlignment Vertical);
