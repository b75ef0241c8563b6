using System.Collections;
using System.Globalization;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.UI;

namespace Huebook.Palette;

/// <summary>
/// The palette bar of the numbered pictures: one selector per colour of the picture's palette, one of them
/// active. It shows how much of each colour is painted, ticks a colour off when all its regions are painted
/// and then moves on to the nearest colour still open.
/// </summary>
public class PaletteBuilder : AbstractColorSelectionWidget
{
    private static PaletteBuilder? active;

    /// <summary>The parent of the selectors (set in the scene).</summary>
    public Transform? PaletteContainer;

    /// <summary>The selector each colour is copied from (set in the scene): a UI object with an <see cref="AbstractUIColoringToolSelector"/>.</summary>
    public SceneObject? SelectorTemplate;

    protected IImagePalette? palette;
    protected int activeColor;
    protected AnimatedLayoutElement? layoutElement;

    private Routine? announce;

    static PaletteBuilder()
    {
        EngineLifecycle.RuntimeReset += () => active = null;
    }

    /// <summary>The palette bar of the running scene.</summary>
    public static PaletteBuilder? Active => active is not null && !active.IsDestroyed ? active : null;

    public IImagePalette? Palette => palette;

    protected override void Awake()
    {
        try
        {
            palette = PaletteProvider.SettingsPalette;
        }
        catch (InvalidOperationException)
        {
            // Logged by the provider; the bar waits for the picture's palette.
            palette = null;
        }
        layoutElement = GetComponent<AnimatedLayoutElement>();
    }

    protected override void Start()
    {
        active = this;
        // Outside the numbered mode the settings palette is all there is; in it the picture's palette arrives later.
        if (!ApplicationSettingsProvider.ColoringByNumbers) Build();
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        if (ReferenceEquals(active, this)) active = null;
    }

    public override int GetActiveColor() => activeColor;

    /// <summary>Shows the picture's own palette; every earlier mark is dropped.</summary>
    public override void UpdatePalette(IImagePalette? newPalette)
    {
        palette = newPalette;
        PaletteProvider.InitMaterials(newPalette);
        Build();
    }

    public void Build()
    {
        if (PaletteContainer is not null && !PaletteContainer.IsDestroyed)
        {
            for (int i = PaletteContainer.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(PaletteContainer.GetChild(i).SceneObject);
        }
        colorSelectors.Clear();

        var entries = palette?.PaletteMaterials;
        int first = 0;
        bool found = false;
        if (entries is not null)
        {
            foreach (var entry in entries)
            {
                if (entry is null || entry.ID == 0) continue;
                first = entry.ID;
                found = true;
                break;
            }
        }
        if (!found)
        {
            DebugLog.LogWarning("Trying to build empty palette... Skipping");
            return;
        }
        if (SelectorTemplate is null || PaletteContainer is null || PaletteContainer.IsDestroyed)
        {
            DebugLog.LogError($"{GetType().Name} on {SceneObject.Name}: no selector template or container; the palette is not shown.");
            return;
        }
        activeColor = first;
        bool inColoringScene = GameManager.IsGameSceneActive;
        foreach (var entry in entries!)
        {
            if (entry is null) continue;
            int id = entry.ID;
            if (id == 0 && inColoringScene) continue;
            var copy = EngineObject.Instantiate(SelectorTemplate, PaletteContainer);
            copy.Name = string.Format(CultureInfo.InvariantCulture, "{0}_{1:D3}", SelectorTemplate.Name, id);
            var selector = copy.GetComponent<AbstractUIColoringToolSelector>();
            if (selector is null)
            {
                DebugLog.LogError($"{GetType().Name}: the selector template {SelectorTemplate.Name} has no selector; colour {id} is left out.");
                EngineObject.Destroy(copy);
                continue;
            }
            selector.ID = id;
            selector.Color = entry.Color;
            selector.Selected = id == activeColor;
            selector.SetMaterial(entry.PreviewMaterial);
            selector.onClick?.AddListener(() =>
            {
                ChangeActiveColor(id);
                SFXManager.Instance?.OnColorSelected();
            });
            colorSelectors.Add(selector);
            if (selector is ColorSelectorWithNumber numbered) numbered.SetNumber(id);
        }
        // Listeners learn the first colour once every object of this frame exists.
        StopRoutine(announce);
        announce = StartRoutine(AnnounceActiveColor());
    }

    public void ChangeActiveColor(int key)
    {
        foreach (var selector in colorSelectors)
            if (EngineObject.IsAlive(selector)) selector.Selected = selector.ID == key;
        RaiseColorSelected(activeColor, key);
        activeColor = key;
        MaterialManager.Active = key;
    }

    public override void MarkColorAsCompleted(int color, bool animated, float progress)
    {
        foreach (var selector in colorSelectors)
        {
            if (selector.ID != color || selector is not ColorSelectorWithNumber numbered || !EngineObject.IsAlive(numbered)) continue;
            if (progress >= 1f) numbered.SetCompleted(true, animated);
            else numbered.Progress = progress;
        }
        if (progress < 1f) return;

        AbstractUIColoringToolSelector? next = null;
        long best = long.MaxValue;
        foreach (var selector in colorSelectors)
        {
            if (!EngineObject.IsAlive(selector) || selector is ColorSelectorWithNumber { Completed: true }) continue;
            long distance = Math.Abs((long)selector.ID - color);
            // Strictly nearer only: on a tie the selector that comes first stays.
            if (distance >= best) continue;
            best = distance;
            next = selector;
        }
        if (next is null)
        {
            DebugLog.LogWarning("Next selector not found!");
            return;
        }
        DebugLog.LogFormat("Completed color #{0}, next color: #{1}", color, next.ID);
        ChangeActiveColor(next.ID);
    }

    public override void Hide() => layoutElement?.Hide();

    public override void Hide(bool animated) => layoutElement?.Hide(animated);

    public override void Show() => layoutElement?.Show();

    private IEnumerator AnnounceActiveColor()
    {
        yield return WaitForEndOfFrame.Instance;
        ChangeActiveColor(activeColor);
    }
}
