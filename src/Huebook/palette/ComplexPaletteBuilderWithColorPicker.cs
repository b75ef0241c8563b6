using System.Collections;
using System.Numerics;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Device;
using Huebook.Engine;
using Huebook.Engine.UI;
using Huebook.UI;
using Image = Huebook.Engine.UI.Image;

namespace Huebook.Palette;

public class ComplexPaletteBuilderWithColorPicker : ComplexPaletteBuilder
{
}
