namespace Huebook.Coloring;

/// <summary>Completes the picture at once (for trying out the end of a picture).</summary>
public class ButtonCompleteImageBehaviour : AbstractButtonBehaviour
{
    public AbstractImage? ImageToComplete;

    public override void OnButtonClick() => ImageToComplete?.OnImageCompleted();
}
