/*
 * Signature for handlers that receive no arguments and return nothing to the caller.
 */
namespace Huebook.Coloring;

public delegate void ImageCompletedEvent();
