/*
 * Gives the SceneManager the name, build index and builder method of each scene in one RegisterAll
 * call. The builders are passed as method references, so registering a scene does not build it.
 */
using Huebook.Engine.Core;

namespace Huebook.Scenes;

/// <summary>Every scene of the application by name and build index.</summary>
public static class SceneRegistry
{
    public const string START = "start";

    public static void RegisterAll()
    {
        SceneManager.Register(START, 0, StartScene.Build);
        SceneManager.Register(MenuScene.GALLERY, 1, MenuScene.BuildGallery);
        SceneManager.Register(MenuScene.SIMPLE, 2, MenuScene.BuildSimple);
        SceneManager.Register(App.GameManager.GAME_SCENE_NAME_NUMBERS, 3, ColoringScene.BuildNumbers);
        SceneManager.Register(App.GameManager.GAME_SCENE_NAME_FREE, 4, ColoringScene.BuildFree);
    }
}
