namespace Huebook.App;

/// <summary>The feature registry: hands out the user-properties store.</summary>
public sealed class GameFeature : AbstractSingleton<GameFeature>
{
    public readonly IUserProperties userProperties;

    public GameFeature()
    {
        userProperties = new UserPropertiesInPreferences();
    }

    public static IUserProperties UserProperties => Instance.userProperties;
}
