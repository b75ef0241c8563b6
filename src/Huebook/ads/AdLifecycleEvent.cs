namespace Huebook.Ads;

/// <summary>A handler of an ad's life (displayed, failed, cancelled, completed).</summary>
public delegate void AdLifecycleEvent();
