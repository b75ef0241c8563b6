using Huebook.UI;

namespace Huebook.Coloring;

/// <summary>
/// The congratulations of the desktop scenes: a card over the top of the screen. While it is shown it keeps
/// room for itself in the scene's layout, so the picture, fitted again below it, is not covered.
/// </summary>
public class CongratulationsOverlay : CongratulationsWidgetGenericBehaviour
{
    /// <summary>The row of the scene's layout that the card covers (set in the scene; optional).</summary>
    public AnimatedLayoutElement? ReservedSpace;

    public override void Show()
    {
        base.Show();
        if (ReservedSpace is not null && IsAlive(ReservedSpace)) ReservedSpace.Show();
    }

    public override void Hide()
    {
        base.Hide();
        if (ReservedSpace is not null && IsAlive(ReservedSpace)) ReservedSpace.Hide();
    }
}
