using System.Collections;
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>A second scene loader: the transition plays while the scene loads, and activation follows 1 s after the load passed 0.8.</summary>
public static class SceneLoader
{
    public static bool isRunning;

    /// <summary>A routine for the caller to run on a component of its choice.</summary>
    public static IEnumerator LoadSceneAsync(string sceneName)
    {
        if (string.IsNullOrEmpty(sceneName)) yield break;
        QX_Singleton<ScreenTransition>.Instance?.StartTransition(null, null);
        isRunning = true;
        var asyncLoad = SceneManager.LoadSceneAsync(sceneName);
        if (asyncLoad == null)
        {
            isRunning = false;
            yield break;
        }
        asyncLoad.allowSceneActivation = false;
        while (asyncLoad.progress <= 0.8f) yield return null;
        Log.Info("Allow true");
        // Real time: a paused game must not strand the held load.
        yield return new WaitForSecondsRealtime(1f);
        asyncLoad.allowSceneActivation = true;
        isRunning = false;
    }
}
