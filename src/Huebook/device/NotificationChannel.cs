namespace Huebook.Device;

/// <summary>A notification channel: how the notifications sent on it are presented.</summary>
public sealed class NotificationChannel
{
    /// <summary>Importance levels of the phone platform.</summary>
    public const int IMPORTANCE_MIN = 1, IMPORTANCE_LOW = 2, IMPORTANCE_DEFAULT = 3, IMPORTANCE_HIGH = 4;

    public string id = "";
    public string name = "";
    public int importance = IMPORTANCE_DEFAULT;
    public string description = "";
}
