namespace Huebook.Ads;

/// <summary>A handler told whether something was switched on or off (the banner's visibility).</summary>
public delegate void AdLifecycleToggleEvent(bool isOn);
