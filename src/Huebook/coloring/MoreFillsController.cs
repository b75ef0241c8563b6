using Huebook.UI;

namespace Huebook.Coloring;

/// <summary>Opens and closes the dialog for more fills.</summary>
public sealed class MoreFillsController : AbstractPopupController<MoreFillsController>
{
}
