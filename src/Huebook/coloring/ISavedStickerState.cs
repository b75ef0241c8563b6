using System.Numerics;

namespace Huebook.Coloring;

/// <summary>A sticker placed on a picture.</summary>
public interface ISavedStickerState
{
    Vector3 Position { get; set; }

    Vector3 Rotation { get; set; }

    Vector3 Scale { get; set; }

    int ID { get; set; }
}
