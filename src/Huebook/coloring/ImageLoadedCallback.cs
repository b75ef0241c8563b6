/*
 * Hands a load's outcome over as one flag, without any failure reason.
 */
namespace Huebook.Coloring;

public delegate void ImageLoadedCallback(bool success);
