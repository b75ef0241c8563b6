using System.Numerics;

namespace Huebook.Coloring;

/// <summary>A sticker's placement on a picture.</summary>
public sealed class SavedStickerState : ISavedStickerState
{
    public Vector3 p;
    public Vector3 r;
    public Vector3 s;
    public int i;

    public Vector3 Position
    {
        get => p;
        set => p = value;
    }

    public Vector3 Rotation
    {
        get => r;
        set => r = value;
    }

    public Vector3 Scale
    {
        get => s;
        set => s = value;
    }

    public int ID
    {
        get => i;
        set => i = value;
    }
}
