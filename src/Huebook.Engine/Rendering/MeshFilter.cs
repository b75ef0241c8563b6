using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? shared;
    private bool owned;

    /// <summary>The mesh as assigned (possibly shared with other filters).</summary>
    public Mesh? SharedMesh
    {
        get => shared;
        set
        {
            shared = value;
            owned = false;
            Changed();
        }
    }

    private void Changed()
    {
        if (owner is not null) owner.GetComponent<MeshRenderer>()?.MeshChanged();
    }

    /// <summary>This filter's own mesh: a shared mesh is copied on first access, so edits touch only this object.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (shared is not null && !owned)
            {
                shared = new Mesh(shared);
                owned = true;
                Changed();
            }
            return shared;
        }
        set
        {
            shared = value;
            owned = value is not null;
            Changed();
        }
    }

    protected internal override void OnCloned(Component original) => owned = false;

    protected internal override void OnDestroy()
    {
        if (owned) EngineObject.Destroy(shared);
        Changed();
    }
}
