using Huebook.UI;

namespace Huebook.Coloring;

/// <summary>Opens and closes the dialog for more hints.</summary>
public sealed class MoreHintsController : AbstractPopupController<MoreHintsController>
{
}
