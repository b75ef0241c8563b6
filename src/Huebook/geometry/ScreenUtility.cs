/*
 * Converts lengths by the screen's density; at 320 dpi, 100 pixels are 50 dp.
 */
using Huebook.Engine.Input;

namespace Huebook.Geometry;

/// <summary>Density-independent pixels: 160 per inch.</summary>
public static class ScreenUtility
{
    public static float PxToDP(float pixels) => pixels * 160f / Screen.Dpi;

    public static float DPToPx(float dp) => Screen.Dpi * dp / 160f;
}
