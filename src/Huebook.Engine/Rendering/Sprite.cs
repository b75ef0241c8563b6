using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

/// <summary>A rectangle of a texture with a pivot and a scale (texture pixels per world unit).</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivotPixels, float pixelsPerUnit, Vector4 border)
    {
        this.Texture = texture;
        this.Rect = rect;
        Pivot = pivotPixels;
        this.PixelsPerUnit = pixelsPerUnit;
        this.Border = border;
        Name = texture.Name;
    }

    /// <summary>
    /// Makes a sprite over <paramref name="rect"/> (texture pixels, y up) with a normalised pivot ((0.5, 0.5) is the centre);
    /// null (and a log line) when the rectangle leaves the texture.
    /// </summary>
    public static Sprite? Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        if (texture is null)
        {
            Log.Error("Sprite.Create: no texture.");
            return null;
        }
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width + 0.001f || rect.YMax > texture.Height + 0.001f)
        {
            Log.Error($"Sprite.Create: rectangle {rect} is outside texture {texture.Name} ({texture.Width}x{texture.Height}).");
            return null;
        }
        if (!(pixelsPerUnit > 0)) pixelsPerUnit = 100f;
        return new Sprite(texture, rect, new Vector2(pivot.X * rect.Width, pivot.Y * rect.Height), pixelsPerUnit, border);
    }

    public Texture2D Texture { get; }

    /// <summary>The sprite's rectangle in texture pixels, y up.</summary>
    public Rect Rect { get; }

    /// <summary>Same as <see cref="Rect"/> (sprites are never packed tighter).</summary>
    public Rect TextureRect => Rect;

    /// <summary>Pivot in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    public Vector2 NormalizedPivot => new(Pivot.X / Rect.Width, Pivot.Y / Rect.Height);

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Box of the sprite in its own units with the pivot at the origin.</summary>
    public Bounds Bounds
    {
        get
        {
            var size = new Vector2(Rect.Width, Rect.Height) / PixelsPerUnit;
            var centre = (new Vector2(Rect.Width, Rect.Height) * 0.5f - Pivot) / PixelsPerUnit;
            return new Bounds(new Vector3(centre, 0), new Vector3(size, 0));
        }
    }

    /// <summary>Normalised texture coordinates of the rectangle: min (bottom-left) and max (top-right).</summary>
    public Vector2 UvMin => new(Rect.X / Texture.Width, Rect.Y / Texture.Height);
    public Vector2 UvMax => new(Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    internal override void DestroyNow() => destroyed = true;
}
