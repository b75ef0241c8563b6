using System.Numerics;

namespace Huebook.Coloring;

/// <summary>
/// A sticker's placement on a picture: its centre in the picture's own coordinates, its rotation in degrees and
/// its size in picture units (x wide, y high).
/// </summary>
public sealed class SavedStickerState : ISavedStickerState
{
    public Vector3 p;
    public Vector3 r;
    public Vector3 s;
    public int i;

    public SavedStickerState()
    {
    }

    public SavedStickerState(int id, Vector3 position, Vector3 rotation, Vector3 scale)
    {
        i = id;
        p = position;
        r = rotation;
        s = scale;
    }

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

    /// <summary>Finite numbers, a sticker id and a size above zero.</summary>
    public bool IsUsable =>
        i >= 0 && Finite(p) && Finite(r) && Finite(s) && s.X > 0f && s.Y > 0f;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
