namespace Huebook.Ads;

/// <summary>A banner source: one banner view that is requested, shown, hidden and torn down.</summary>
public interface IBannerController
{
    void RequestBanner();
    void ShowBanner();
    void HideBanner();
    void Destroy();
}
