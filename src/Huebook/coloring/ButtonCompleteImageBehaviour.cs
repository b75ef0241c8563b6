using System.Globalization;
using Huebook.App;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine;
using Huebook.Engine.UI;
using Huebook.UI;
using UiImage = Huebook.Engine.UI.Image;

namespace Huebook.Coloring;

/// <summary>Completes the picture at once (for trying out the end of a picture).</summary>
public class ButtonCompleteImageBehaviour : AbstractButtonBehaviour
{
    public AbstractImage? ImageToComplete;

    public override void OnButtonClick() => ImageToComplete?.OnImageCompleted();
}
