/*
 * Connects scene names to the functions that build them, so RegisterAll has to run before a scene
 * is loaded by name.
 */
using LetterTrail.Engine;
using LetterTrail.Game.Scenes.MiniGames;

namespace LetterTrail.Game.Scenes;

/// <summary>Registers every scene of the game with the engine.</summary>
public static class GameScenes
{
    /// <summary>
    /// The main scene's name is kept here, while the other registered scenes carry theirs in a Name
    /// member of their own class.
    /// </summary>
    public const string Main = "Main";

    public static void RegisterAll()
    {
        SceneManager.Register(Main, MainScene.Build);
        SceneManager.Register(LearnLetterScene.Name, LearnLetterScene.Build);
        SceneManager.Register(JointLetterScene.Name, JointLetterScene.Build);
        SceneManager.Register(TileMatchScene.Name, TileMatchScene.Build);
        SceneManager.Register(PopBalloonScene.Name, PopBalloonScene.Build);
        SceneManager.Register(Avatar.AvatarEditorScene.Name, Avatar.AvatarEditorScene.Build);
        SceneManager.Register(Avatar.AvatarExampleScene.Name, Avatar.AvatarExampleScene.Build);
        SceneManager.Register(Avatar.AvatarDemoScene.Name, Avatar.AvatarDemoScene.Build);
    }
}
