using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Tests.Menus;

/// <summary>The real "Main" scene on the headless host with one child's progress; the menus are used by taps.</summary>
public sealed class MenusWorld : MainSceneWorld
{
    public MenusWorld(Action? beforeLoad = null) : base("child-menus", consentGiven: true, beforeLoad)
    {
        // Start from the main menu, whatever the routing chose for a signed-out first run.
        Ui.DisableAllScreensAndGoTo(UIController.GameScreens.MAIN_SCREEN);
        Host.Frames(2);
    }

    public GameObject Screen(UIController.GameScreens id) => Ui.screensParent[(int)id]!;

    public bool Shown(UIController.GameScreens id) => Screen(id).activeInHierarchy;

    public Transform Find(UIController.GameScreens screen, string name)
        => Screen(screen).transform.FindDeep(name) ?? throw new InvalidOperationException(name + " not found on " + screen);

    /// <summary>Taps the centre of an object, as a finger would: what is drawn on top there gets it.</summary>
    public void Tap(Transform target)
    {
        var rt = (RectTransform)target;
        var world = rt.TransformPoint(new Vector3(rt.rect.center, 0f));
        Host.Click(world.X, Host.Device.Height - world.Y);
        Host.Frame();
    }

    public void Tap(UIController.GameScreens screen, string name) => Tap(Find(screen, name));

    /// <summary>Taps a button and waits for the screen change it starts.</summary>
    public void TapAndWait(UIController.GameScreens screen, string name)
    {
        Tap(screen, name);
        Host.RunSeconds(TransitionSeconds);
    }
}
