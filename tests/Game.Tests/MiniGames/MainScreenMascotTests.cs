/*
 * Checks that the 3D rabbit on the main screen idles, is drawn and stands in its UI spot, and that
 * it goes away when another screen opens. The rig is judged by the last rendered frame: LastView
 * picks the 3D view out of the frame's commands, and its items and camera show what was drawn and
 * where.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Scenes;
using LetterTrail.Game.Tests.Menus;

namespace LetterTrail.Game.Tests.MiniGames;

public sealed class MainScreenMascotTests
{
    [Fact]
    public void TheMainScreenShowsThe3DRabbitIdlingInItsSpotAndHidesItOnOtherScreens()
    {
        using var w = new MenusWorld();
        var spot = (RectTransform)w.Find(UIController.GameScreens.MAIN_SCREEN, MainScreens.MascotName);
        var mascot = spot.GetComponent<MainScreenMascot>()!;
        var rig = mascot.Rig!;
        w.Host.RunSeconds(3f);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle 0") || Enumerable.Range(1, 9).Any(i => rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle " + i)));
        var view = LastView(w);
        Assert.NotNull(view);
        var pieces = rig.Root.GetComponentsInChildren<MeshRenderer>();
        Assert.All(pieces, p => Assert.Contains(view!.Items, i => i.renderer == p));

        // The feet stand on the spot's bottom edge, in the middle.
        var camera = view!.camera!;
        var feet = camera.WorldToScreenPoint(rig.Root.position);
        // The spot's bottom middle and the projected feet are both compared as screen pixels, with
        // one pixel of tolerance.
        var bottom = spot.TransformPoint(new System.Numerics.Vector3(spot.rect.center.X, spot.rect.yMin, 0));
        Assert.Equal(bottom.X, feet.X, 1f);
        Assert.Equal(bottom.Y, feet.Y, 1f);

        w.Ui.ChangeScreen(UIController.GameScreens.SETTING_SCREEN);
        // The rabbit is checked only once the screen transition has had its time to run.
        w.Host.RunSeconds(MainSceneWorld.TransitionSeconds);
        Assert.False(rig.Root.gameObject.activeSelf);
        Assert.Null(LastView(w));
    }

    private static RenderView? LastView(MenusWorld w)
    {
        RenderView? view = null;
        // The last matching command wins, and a frame with no 3D view gives null, which the hidden
        // case relies on.
        foreach (var c in w.Host.Device.LastFrame!.Commands) if (c.Source is RenderView v) view = v;
        return view;
    }
}
