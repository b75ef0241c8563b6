namespace Huebook.Engine;

public enum TextureFormat { RGBA32 = 4 }
