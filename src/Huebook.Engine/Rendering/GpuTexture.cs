/*
 * Keeps one GL texture matching a pixel array, with its size, mipmaps and sampling state. Upload
 * creates or refreshes the texture and records the version it was given; ApplySampling then sets
 * filter and wrap where they differ from the last values applied. A texture counts as valid only
 * in the context generation that made it.
 */
using Huebook.Engine.Core;
using RL = Raylib_cs;

namespace Huebook.Engine.Rendering;

/// <summary>GPU copy of a texture's pixels.</summary>
internal sealed class GpuTexture
{
    public uint Id;
    public int Generation;
    public int Width, Height, Mipmaps;
    public int UploadedVersion = -1;
    /// <summary>
    /// The value -1 stands for sampling not yet applied, so the next ApplySampling sets it.
    /// </summary>
    public FilterMode Filter = (FilterMode)(-1);
    public TextureWrapMode Wrap = (TextureWrapMode)(-1);

    public bool Valid => Id != 0 && GpuContext.Owns(Generation);

    public RL.Texture2D AsRaylib() => new()
    {
        Id = Id,
        Width = Width,
        Height = Height,
        Mipmaps = Mipmaps,
        Format = RL.PixelFormat.UncompressedR8G8B8A8,
    };

    public unsafe void Upload(Color32[] pixels, int width, int height, bool mipmaps, int version)
    {
        // A change of size or of mipmap use needs a new texture, since the update below only
        // overwrites pixels in place.
        if (Valid && (Width != width || Height != height || (Mipmaps > 1) != mipmaps)) Release();
        fixed (Color32* p = pixels)
        {
            if (!Valid)
            {
                Id = RL.Rlgl.LoadTexture(p, width, height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
                Generation = GpuContext.Generation;
                Width = width;
                Height = height;
                Mipmaps = 1;
                Filter = (FilterMode)(-1);
                Wrap = (TextureWrapMode)(-1);
            }
            else
            {
                RL.Rlgl.UpdateTexture(Id, 0, 0, width, height, RL.PixelFormat.UncompressedR8G8B8A8, p);
            }
        }
        if (mipmaps && width > 1 && height > 1)
        {
            // Runs after each pixel change because the smaller levels derive from the base image.
            // Generating them also changes the GL filter, so the cached one is discarded.
            var t = AsRaylib();
            RL.Raylib.GenTextureMipmaps(ref t);
            Mipmaps = t.Mipmaps;
            Filter = (FilterMode)(-1);
        }
        UploadedVersion = version;
    }

    public void ApplySampling(FilterMode filter, TextureWrapMode wrap)
    {
        if (!Valid) return;
        var t = AsRaylib();
        if (filter != Filter)
        {
            RL.Raylib.SetTextureFilter(t, filter switch
            {
                FilterMode.Point => RL.TextureFilter.Point,
                FilterMode.Trilinear when Mipmaps > 1 => RL.TextureFilter.Trilinear,
                _ => RL.TextureFilter.Bilinear,
            });
            Filter = filter;
        }
        if (wrap != Wrap)
        {
            RL.Raylib.SetTextureWrap(t, wrap == TextureWrapMode.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
            Wrap = wrap;
        }
    }

    public void Release()
    {
        // Only a handle of the open context is unloaded; a stale one is just forgotten.
        if (Valid) RL.Rlgl.UnloadTexture(Id);
        Id = 0;
        UploadedVersion = -1;
    }
}
