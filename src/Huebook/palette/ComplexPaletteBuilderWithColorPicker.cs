/*
 * Inherits the paged palette unchanged, including how it follows the colour picker.
 */
namespace Huebook.Palette;

public class ComplexPaletteBuilderWithColorPicker : ComplexPaletteBuilder
{
}
