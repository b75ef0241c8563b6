namespace Huebook.App;

/// <summary>The few facts about the user that survive restarts.</summary>
[Serializable]
public sealed class SerializableUserProperties
{
    public bool doNotShowRateUsDialog;
    public int totalImagesPlayed;
    public bool termsOfUseAccepted;
}
