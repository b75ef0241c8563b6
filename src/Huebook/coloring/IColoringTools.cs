using System.Numerics;

namespace Huebook.Coloring;

/// <summary>The tools that decide what a tap on the picture means.</summary>
public interface IColoringTools
{
    bool IsColoringToolActive { get; }

    bool IsColorPickerActive { get; }

    bool IsStickerToolActive { get; }

    /// <summary>Places a sticker at a screen position.</summary>
    void AddSticker(Vector2 screenPosition);

    /// <summary>Takes the material into the palette and switches the colour picker off.</summary>
    void PickMaterial(int materialID);
}
