using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

/// <summary>A rectangle of a texture with a pivot and a scale (texture pixels per world unit).</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivotPixels, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        pivot = pivotPixels;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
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
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.xMax > texture.width + 0.001f || rect.yMax > texture.height + 0.001f)
        {
            Log.Error($"Sprite.Create: rectangle {rect} is outside texture {texture.Name} ({texture.width}x{texture.height}).");
            return null;
        }
        if (!(pixelsPerUnit > 0)) pixelsPerUnit = 100f;
        return new Sprite(texture, rect, new Vector2(pivot.X * rect.width, pivot.Y * rect.height), pixelsPerUnit, border);
    }

    public Texture2D texture { get; }

    /// <summary>The sprite's rectangle in texture pixels, y up.</summary>
    public Rect rect { get; }

    /// <summary>Same as <see cref="rect"/> (sprites are never packed tighter).</summary>
    public Rect textureRect => rect;

    /// <summary>Pivot in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 pivot { get; }

    public Vector2 normalizedPivot => new(pivot.X / rect.width, pivot.Y / rect.height);

    public float pixelsPerUnit { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    /// <summary>Box of the sprite in its own units with the pivot at the origin.</summary>
    public Bounds bounds
    {
        get
        {
            var size = new Vector2(rect.width, rect.height) / pixelsPerUnit;
            var centre = (new Vector2(rect.width, rect.height) * 0.5f - pivot) / pixelsPerUnit;
            return new Bounds(new Vector3(centre, 0), new Vector3(size, 0));
        }
    }

    /// <summary>Normalised texture coordinates of the rectangle: min (bottom-left) and max (top-right).</summary>
    public Vector2 uvMin => new(rect.x / texture.width, rect.y / texture.height);
    public Vector2 uvMax => new(rect.xMax / texture.width, rect.yMax / texture.height);

    internal override void DestroyNow() => destroyed = true;
}
