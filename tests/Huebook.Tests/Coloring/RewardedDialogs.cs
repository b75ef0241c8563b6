/*
 * Builds the objects of the more-fills dialog by hand: a template with a watch button and a
 * description text, and a controller that gets the template and the canvas to show it in.
 */
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.Tests.Coloring;

/// <summary>The dialog for more fills on a canvas, as the coloring scene has it.</summary>
internal sealed class RewardedDialogs
{
    /// <summary>
    /// Made once per instance, so controllers from repeated FillsDialog calls share this container
    /// while each call gets a template of its own.
    /// </summary>
    private readonly Transform canvas = SceneObject.Create<RectTransform>("Canvas").AddComponent<Canvas>().Transform;

    public MoreFillsController FillsDialog()
    {
        var template = SceneObject.CreateTemplate<RectTransform>(nameof(DialogGetMoreFills));
        var watch = SceneObject.Create<RectTransform>("Watch", template.Transform);
        watch.AddComponent<Engine.UI.Image>();
        var watchButton = watch.AddComponent<Button>();
        var description = SceneObject.Create<RectTransform>("Description", template.Transform).AddComponent<Text>();
        template.AddComponent<DialogGetMoreFills>(d =>
        {
            d.ButtonWatchVideo = watchButton;
            d.WatchVideoDescription = description;
        });
        return new SceneObject(nameof(MoreFillsController)).AddComponent<MoreFillsController>(c =>
        {
            c.PopupTemplate = template;
            c.PopupContainer = canvas;
        });
    }
}
