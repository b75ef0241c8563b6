namespace Huebook.TestSupport;

/// <summary>A step that could not be taken: an element that is not there, a condition that never held.</summary>
public sealed class StepFailedException(string message) : Exception(message);
