/*
 * Declares a callback that receives a region and colour as integers.
 */
namespace Huebook.Coloring;

public delegate void RegionColorChangedEvent(int region, int color);
