using System.Collections;
using System.Globalization;
using Huebook.Ads;
using Huebook.App;
using Huebook.Device;
using Huebook.Engine;
using Huebook.Engine.UI;
using Huebook.UI;

namespace Huebook.Coloring;

/// <summary>Opens and closes the dialog for more fills.</summary>
public sealed class MoreFillsController : AbstractPopupController<MoreFillsController>
{
}
