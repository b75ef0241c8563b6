using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>Turns the loading screen's spinner.</summary>
public sealed class SpinnerRotation : Component
{
    /// <summary>Degrees per second; positive turns clockwise on screen.</summary>
    public float Speed = 270f;

    protected override void Update()
    {
        var angles = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(angles.X, angles.Y, (angles.Z - Speed * GameTime.UnscaledDeltaTime) % 360f);
    }
}
