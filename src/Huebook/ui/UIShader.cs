using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>Gives the UI graphic on its object a material of its own made from a chosen shader.</summary>
public sealed class UIShader : Component
{
    /// <summary>The shader to draw with (set in the scene).</summary>
    public Shader? shader;

    private Graphic? graphic;

    public Graphic? Graphic => graphic;

    protected override void Awake()
    {
        graphic = GetComponent<Graphic>();
        if (graphic is null)
        {
            DebugLog.LogWarning($"UIShader on {SceneObject.Name}: no UI graphic to give the shader to.");
            return;
        }
        if (shader is null)
        {
            DebugLog.LogWarning($"UIShader on {SceneObject.Name}: no shader set.");
            return;
        }
        graphic.Material = new Material(shader);
    }
}
