namespace Huebook.Device;

/// <summary>What the desktop's file chooser said: whether one could be had at all, and the photo chosen (null when cancelled).</summary>
public readonly record struct PhotoChooserAnswer(bool Available, string? Path);
