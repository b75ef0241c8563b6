/*
 * Builds a toggle for each material prototype and keeps the id of the chosen kind in Material. The
 * selectors are keyed by shader name, because a material is matched to its kind by comparing
 * shader names. A toggle that turns on reports its id through MaterialSelected, while
 * UpdateSelectionAsync goes the other way and sets the toggles from a material id at the end of
 * the frame.
 */
using System.Collections;
using Huebook.Coloring;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.Palette;

/// <summary>The row of material kind toggles of the customisation dialog.</summary>
public class ColorPickerMaterial : Component
{
    public SceneObject? SelectorTemplate;
    public ToggleGroup? toggleGroup;
    public Transform? container;

    protected readonly Dictionary<string, ColorPickerMaterialSelector> selectors = new(StringComparer.Ordinal);

    public int Material { get; set; }

    public IReadOnlyDictionary<string, ColorPickerMaterialSelector> Selectors => selectors;

    protected override void Start()
    {
        // BuildSelectors is public and may have run already; a second run would find its own keys
        // and log each kind as a duplicate.
        if (selectors.Count == 0) BuildSelectors();
    }

    public void BuildSelectors()
    {
        if (SelectorTemplate is null || container is null)
        {
            DebugLog.LogError("ColorPickerMaterial: no selector template or container; no material kinds are offered.");
            return;
        }
        var current = PaletteProvider.GetCustomMaterialPrototype(MaterialManager.Active);
        string currentShader = current?.ShaderName ?? "";
        foreach (var (id, prototype) in PaletteProvider.MaterialPrototypes)
        {
            if (selectors.ContainsKey(prototype.ShaderName))
            {
                // Two kinds drawn by one shader cannot be told apart here.
                DebugLog.LogError($"ColorPickerMaterial: material kinds share the shader \"{prototype.ShaderName}\"; kind {id} is left out.");
                continue;
            }
            var copy = EngineObject.Instantiate(SelectorTemplate, container);
            copy.Name = $"Material_{id}";
            var selector = copy.GetComponent<ColorPickerMaterialSelector>();
            if (selector is null)
            {
                // A copy without the selector component could never be chosen, so it is removed
                // again.
                EngineObject.Destroy(copy);
                continue;
            }
            selector.Init(id, toggleGroup, prototype.PreviewMaterial);
            // The order matters: Init sets the ID that the event carries, and the subscription
            // must exist before IsOn is assigned, because switching the matching toggle on raises
            // the event that gives Material its starting value.
            selector.MaterialSelected += OnMaterialSelected;
            selectors.Add(prototype.ShaderName, selector);
            selector.IsOn = string.Equals(currentShader, prototype.ShaderName, StringComparison.Ordinal);
        }
    }

    private void OnMaterialSelected(int id) => Material = id;

    public void UpdateSelectionAsync(int materialID) => StartRoutine(UpdateSelection(materialID));

    private IEnumerator UpdateSelection(int materialID)
    {
        yield return WaitForEndOfFrame.Instance;
        string shader = PaletteProvider.GetCustomMaterialPrototype(materialID)?.ShaderName ?? "";
        foreach (var (name, selector) in selectors)
        {
            bool on = string.Equals(name, shader, StringComparison.Ordinal);
            // Takes the id of the matching kind, not materialID, which need only lead to a
            // prototype with the same shader. If nothing matches, the toggles are switched off and
            // Material keeps its old value.
            if (on) Material = selector.ID;
            selector.IsOn = on;
        }
    }

    public void UpdatePreviewColor(Color color)
    {
        foreach (var selector in selectors.Values) selector.Color = color;
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        foreach (var selector in selectors.Values)
            if (EngineObject.IsAlive(selector)) selector.MaterialSelected -= OnMaterialSelected;
    }
}
