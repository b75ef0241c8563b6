namespace Huebook.Engine.UI;

/// <summary>
/// Base of components that rewrite the mesh of the graphic on their object. Turning the effect on or off,
/// or changing its settings, makes the graphic rebuild so the effect runs again.
/// </summary>
public abstract class BaseMeshEffect : UIBehaviour, IMeshModifier
{
    private Graphic? graphic;

    /// <summary>The graphic on the same object, if any.</summary>
    protected Graphic? Graphic => graphic is not null && !graphic.IsDestroyed ? graphic : graphic = GetComponent<Graphic>();

    protected internal override void OnEnable() => Graphic?.SetVerticesDirty();

    protected internal override void OnDisable() => Graphic?.SetVerticesDirty();

    /// <summary>Asks the graphic to rebuild its mesh (and run its effects again).</summary>
    protected void Redraw() => Graphic?.SetVerticesDirty();

    public abstract void ModifyMesh(VertexHelper vh);
}
