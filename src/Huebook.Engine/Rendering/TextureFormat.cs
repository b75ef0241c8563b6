/*
 * Declares one pixel format, RGBA32, with the explicit value 4.
 */
namespace Huebook.Engine.Rendering;

public enum TextureFormat { RGBA32 = 4 }
