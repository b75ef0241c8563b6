using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.UI;

/// <summary>One vertex of a UI mesh, in the graphic's local units.</summary>
public struct UiVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Color32 Color;
    public Vector2 Uv0;
    public Vector2 Uv1;

    /// <summary>White, facing the viewer, at the origin.</summary>
    public static UiVertex Simple => new()
    {
        Color = new Color32(255, 255, 255, 255),
        Normal = new Vector3(0, 0, -1),
        Tangent = new Vector4(1, 0, 0, -1),
    };

    public UiVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        this = Simple;
        Position = position;
        Color = color;
        Uv0 = uv0;
    }
}
