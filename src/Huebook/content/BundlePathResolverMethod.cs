namespace Huebook.Content;

/// <summary>Turns a bundle name into the address the bundle is loaded from; null when there is none.</summary>
public delegate string? BundlePathResolverMethod(string content);
