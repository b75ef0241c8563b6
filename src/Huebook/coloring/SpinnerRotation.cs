using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.Coloring;

/// <summary>Turns the loading screen's spinner.</summary>
public sealed class SpinnerRotation : Component
{
    /// <summary>Degrees per second; positive turns clockwise on screen.</summary>
    public float Speed = 270f;

    protected override void Update()
    {
        // The loading screen hides by fading to nothing; turning on unseen would keep the window drawing.
        if (Hidden()) return;
        var angles = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(angles.X, angles.Y, (angles.Z - Speed * GameTime.UnscaledDeltaTime) % 360f);
    }

    private bool Hidden()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Alpha: <= 0f }) return true;
        return false;
    }
}
