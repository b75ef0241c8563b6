using Huebook.Engine.Core;

namespace Huebook.Scenes;

/// <summary>Templates and materials a scene made for itself; they go with the scene.</summary>
public sealed class OwnedSceneAssets : Component
{
    public List<EngineObject> Assets = new();

    public T Add<T>(T asset) where T : EngineObject
    {
        Assets.Add(asset);
        return asset;
    }

    protected override void OnDestroy()
    {
        foreach (var asset in Assets)
            if (asset is not null && IsAlive(asset)) Destroy(asset);
        Assets.Clear();
    }
}
