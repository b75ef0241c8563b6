/*
 * Signature for handlers that get no arguments and must look up any state themselves.
 */
namespace Huebook.Coloring;

public delegate void ToolStatusEvent();
