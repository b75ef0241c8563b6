using Huebook.Engine.Audio;

namespace Huebook.Device;

/// <summary>The clips of the sound effects and the voice that says colour numbers.</summary>
public sealed class SFXContainer
{
    public const string EFFECTS_FOLDER = "Audio/Effects";
    public const string VOICE_FOLDER = "Audio/Voice";

    /// <summary>The built-in voice says the numbers 1 to this.</summary>
    public const int VOICE_NUMBERS = 40;

    public AudioClip? ColorSelected;
    public AudioClip? PressCategoryItem;
    public AudioClip? AreaColored;
    public AudioClip? ColorPickerActivated;
    public AudioClip? OneOfColorsCompleted;
    public AudioClip? Congratulations;
    public AudioClip? HintAwarded;

    /// <summary>Entry k - 1 says colour number k.</summary>
    public List<AudioClip?> ColorsList = new();

    /// <summary>The effects and number voices that ship in the resources; a missing clip stays null (logged).</summary>
    public static SFXContainer LoadBuiltIn()
    {
        var container = new SFXContainer
        {
            ColorSelected = Effect("color_selected"),
            PressCategoryItem = Effect("press_category_item"),
            AreaColored = Effect("area_colored"),
            ColorPickerActivated = Effect("color_picker_activated"),
            OneOfColorsCompleted = Effect("one_of_colors_completed"),
            Congratulations = Effect("congratulations"),
            HintAwarded = Effect("hint_awarded"),
        };
        for (int number = 1; number <= VOICE_NUMBERS; number++) container.ColorsList.Add(Load(VOICE_FOLDER + "/" + number));
        return container;
    }

    private static AudioClip? Effect(string name) => Load(EFFECTS_FOLDER + "/" + name);

    private static AudioClip? Load(string path)
    {
        var clip = AudioClip.FromResource(path);
        if (clip is null) DebugLog.LogWarning($"SFXContainer: no sound \"{path}\" in the resources.");
        return clip;
    }
}
