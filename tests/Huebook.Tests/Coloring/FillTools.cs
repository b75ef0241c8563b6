/*
 * Keeps the tool state for pixel pictures in one flag, FillActive: the coloring tool counts as
 * active exactly when the fill tool does not, and ToggleFillTool switches between them.
 */
using System.Numerics;
using Huebook.Coloring;

namespace Huebook.Tests.Coloring;

/// <summary>The coloring tool, or the fill tool for one fill.</summary>
internal sealed class FillTools : IColoringTools, IColoringFillTool
{
    public bool FillActive { get; set; }

    public bool FillInProgress { get; set; }

    public bool IsFillToolActive => FillActive;

    public bool IsColoringToolActive => !FillActive;

    public bool IsColorPickerActive => false;

    public bool IsStickerToolActive => false;

    public void ToggleFillTool() => FillActive = !FillActive;

    /// <summary>
    /// Throws instead of ignoring the call, so a stray sticker fails the test.
    /// </summary>
    public void AddSticker(Vector2 screenPosition) => throw new InvalidOperationException("no sticker tool in pixel pictures");

    public void PickMaterial(int materialID) => throw new InvalidOperationException("no colour picker in pixel pictures");
}
