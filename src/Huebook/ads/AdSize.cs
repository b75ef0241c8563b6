namespace Huebook.Ads;

public enum AdSize
{
    /// <summary>The full screen width, 32, 50 or 90 density-independent pixels high by the screen height.</summary>
    SmartBanner = 0,
}
