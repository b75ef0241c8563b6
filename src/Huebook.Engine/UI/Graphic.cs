using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI.Events;

namespace Huebook.Engine.UI;

/// <summary>
/// Something drawn on a canvas. It builds its mesh in local units of its rectangle when marked dirty, lets the
/// mesh modifiers on its object rewrite it, and keeps it until the next change. A separate tint (used by button
/// states and fades) multiplies the colours when drawing, so it costs no rebuild.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private static readonly VertexHelper sharedHelper = new();
    private static Material? defaultMaterial;

    private Color color = Color.White;
    private Material? material;
    private UiMesh mesh = new();
    private bool verticesDirty = true;

    private Color tintFrom = Color.White;
    private Color tintTo = Color.White;
    private float tintStart;
    private float tintDuration;
    private bool tintUnscaled = true;

    /// <summary>Whether hit tests can find this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Base colour of the graphic's vertices.</summary>
    public virtual Color Color
    {
        get => color;
        set
        {
            if (color == value) return;
            color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Material to draw with; null for the default UI material.</summary>
    public virtual Material? Material
    {
        get => material;
        set
        {
            if (material == value) return;
            material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The untextured, white material graphics draw with by default.</summary>
    public static Material DefaultMaterial => defaultMaterial ??= new Material(Shader.Textured) { Name = "UI Default" };

    /// <summary>The material after every material modifier on the object had its say.</summary>
    public Material MaterialForRendering
    {
        get
        {
            var m = material ?? DefaultMaterial;
            var comps = SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IMaterialModifier mod && comps[i].IsActiveAndEnabled) m = mod.GetModifiedMaterial(m) ?? m;
            }
            return m;
        }
    }

    /// <summary>Texture sampled when drawing; null draws untextured (white).</summary>
    public virtual Texture? MainTexture => material?.MainTexture;

    /// <summary>Position in its canvas's draw order, -1 before it was first drawn.</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>The nearest canvas at or above this object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The mesh as last built, rebuilt first if the graphic changed since.</summary>
    public UiMesh Mesh
    {
        get
        {
            if (verticesDirty) Rebuild();
            return mesh;
        }
    }

    internal UiMesh CachedMesh => mesh;

    internal bool VerticesDirty => verticesDirty;

    /// <summary>The mesh must be built again before the next draw.</summary>
    public virtual void SetVerticesDirty()
    {
        verticesDirty = true;
        FrameActivity.RequestFrame();
    }

    /// <summary>The sizes this graphic reports to layout groups may have changed.</summary>
    public virtual void SetLayoutDirty() => UiSystem.MarkLayoutDirty();

    /// <summary>Materials are resolved at draw time; kept so callers can say the material changed.</summary>
    public virtual void SetMaterialDirty() => FrameActivity.RequestFrame();

    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Builds the mesh now: the graphic's own shape, then each enabled mesh modifier on the object.</summary>
    public void Rebuild()
    {
        verticesDirty = false;
        var vh = sharedHelper;
        vh.Clear();
        if (RectTransform is not null)
        {
            try
            {
                OnPopulateMesh(vh);
                var comps = SceneObject.components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is IMeshModifier mod && comps[i].IsActiveAndEnabled) mod.ModifyMesh(vh);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        vh.FillMesh(mesh);
        vh.Clear();
    }

    /// <summary>Fills the mesh of this graphic; the base draws its rectangle in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = RectTransform!.Rect;
        Color32 c = color;
        int s = vh.CurrentVertCount;
        vh.AddVert(new Vector3(r.XMin, r.YMin, 0), c, new Vector2(0, 0));
        vh.AddVert(new Vector3(r.XMin, r.YMax, 0), c, new Vector2(0, 1));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(1, 1));
        vh.AddVert(new Vector3(r.XMax, r.YMin, 0), c, new Vector2(1, 0));
        vh.AddTriangle(s, s + 1, s + 2);
        vh.AddTriangle(s + 2, s + 3, s);
    }

    /// <summary>The tint multiplied in when drawing (white unless a state transition or fade set it).</summary>
    public Color TintColor
    {
        get
        {
            if (tintDuration <= 0f) return tintTo;
            // A fade is drawn from the clock: keep frames coming until it ends.
            FrameActivity.RequestFrame();
            float now = tintUnscaled ? GameTime.UnscaledTime : GameTime.Time;
            float t = (now - tintStart) / tintDuration;
            if (t >= 1f)
            {
                tintDuration = 0f;
                return tintTo;
            }
            return Color.Lerp(tintFrom, tintTo, t);
        }
    }

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRgb = true)
    {
        var from = TintColor;
        var to = new Color(useRgb ? target.R : from.R, useRgb ? target.G : from.G, useRgb ? target.B : from.B, useAlpha ? target.A : from.A);
        StartTint(from, to, duration, ignoreTimeScale);
    }

    /// <summary>Fades only the tint's alpha.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var from = TintColor;
        StartTint(from, new Color(from.R, from.G, from.B, alpha), duration, ignoreTimeScale);
    }

    private void StartTint(Color from, Color to, float duration, bool ignoreTimeScale)
    {
        tintFrom = from;
        tintTo = to;
        tintUnscaled = ignoreTimeScale;
        tintStart = ignoreTimeScale ? GameTime.UnscaledTime : GameTime.Time;
        tintDuration = from == to ? 0f : Math.Max(0f, duration);
        FrameActivity.RequestFrame();
    }

    /// <summary>
    /// Whether a hit at this point counts, asking every raycast filter on this object and its ancestors. Once a
    /// canvas group that ignores its parents was met, groups further up are not asked; a canvas that sorts itself
    /// ends the walk.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        bool ignoreParentGroups = false;
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            bool stop = false;
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (c is Canvas canvas && canvas.Enabled && canvas.OverrideSorting) stop = true;
                if (c is not ICanvasRaycastFilter filter) continue;
                if (c is CanvasGroup group)
                {
                    if (!group.Enabled) continue;
                    if (ignoreParentGroups) continue;
                    if (group.IgnoreParentGroups) ignoreParentGroups = true;
                }
                else if (!c.Enabled)
                {
                    continue;
                }
                if (!filter.IsRaycastLocationValid(screenPoint)) return false;
            }
            if (stop) break;
        }
        return true;
    }

    protected internal override void OnEnable() => SetAllDirty();

    protected internal override void OnDisable() => SetLayoutDirty();

    protected internal override void OnRectTransformDimensionsChange() => SetVerticesDirty();

    protected internal override void OnCloned(Component original)
    {
        // The copy must not share the template's mesh buffers.
        mesh = new UiMesh();
        verticesDirty = true;
        Depth = -1;
    }
}
