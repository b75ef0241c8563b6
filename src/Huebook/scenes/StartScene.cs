using Huebook.Engine;

namespace Huebook.Scenes;

/// <summary>The first scene of every run.</summary>
public static class StartScene
{
    public static void Build(Scene scene)
    {
        _ = new SceneObject("ApplicationLoader");
    }
}
