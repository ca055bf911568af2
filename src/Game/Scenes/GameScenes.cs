using LetterTrail.Engine;

namespace LetterTrail.Game.Scenes;

/// <summary>Registers every scene of the game with the engine.</summary>
public static class GameScenes
{
    public const string Main = "Main";

    public static void RegisterAll()
    {
        SceneManager.Register(Main, MainScene.Build);
        SceneManager.Register(Avatar.AvatarEditorScene.Name, Avatar.AvatarEditorScene.Build);
        SceneManager.Register(Avatar.AvatarExampleScene.Name, Avatar.AvatarExampleScene.Build);
        SceneManager.Register(Avatar.AvatarDemoScene.Name, Avatar.AvatarDemoScene.Build);
    }
}
