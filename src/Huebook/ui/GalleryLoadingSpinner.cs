using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.UI;

/// <summary>Turns its object while shown. Inside a gallery tile it turns only while the tile is near the view.</summary>
public sealed class GalleryLoadingSpinner : Component
{
    public float DegreesPerSecond = 300f;

    private AbstractUIGridItem? tile;
    private float angle;

    protected override void Awake()
    {
        tile = SceneObject.GetComponentInParent<AbstractUIGridItem>();
    }

    protected override void Update()
    {
        if (tile is not null && !tile.IsVisible) return;
        angle = (angle - DegreesPerSecond * GameTime.UnscaledDeltaTime) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
    }
}
