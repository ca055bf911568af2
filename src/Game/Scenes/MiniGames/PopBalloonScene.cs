/*
 * Builds the scene whose balloons rise in world space while a prompt and a progress bar sit on the
 * stage's canvases. Build wires a controller to the common stage, then fills its Mainpool with
 * balloons made once by BuildBalloon and kept inactive for reuse. Each balloon handles its own
 * click through its BalloonFly component. The balloon panel and the prompt are also left inactive,
 * so the scene opens without them until they are switched on.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.MiniGames;

/// <summary>"PopBalloon": a pool of balloons that rise through the world in front of the stage, the prompt and the progress bar.</summary>
public static class PopBalloonScene
{
    public const string Name = "PopBalloon";
    /// <summary>Twelve seconds of the slowest rise at one launch a second, and a spare.</summary>
    public const int PoolSize = 14;
    /// <summary>World units per canvas unit of the balloons' canvas.</summary>
    public const float BalloonScale = 0.01f;

    public static void Build(Scene scene)
    {
        var stage = StageScene.Build();
        var controller = new GameObject("PopBalloonsController").AddComponent<PopBalloonsController>();
        StageScene.Wire(stage, controller, c => ((PopBalloonsController)c).Btn_NextBalloonPuzzle());
        controller.cursiveFont = StageScene.CursiveFont;

        // Under the board's canvas, so the prompt stays readable over the rising balloons.
        var world = UiFactory.CreateCanvas("BalloonCanvas", -1);
        // A world-space canvas keeps its place when the camera moves, unlike the board, which
        // moves with it.
        world.renderMode = RenderMode.WorldSpace;
        world.worldCamera = stage.Camera;
        // At BalloonScale this is 30 by 17 world units, just enough to cover the view of 30 by
        // 16.875 at 16:9.
        world.rectTransform.sizeDelta = new Vector2(3000, 1700);
        world.rectTransform.localScale = new Vector3(BalloonScale, BalloonScale, 1);
        var balloons = UiFactory.Rect("panelBalloon", world.transform).Fill();
        controller.panelBalloon = balloons.gameObject;
        for (int i = 0; i < PoolSize; i++)
        {
            var fly = BuildBalloon(balloons, i, controller);
            // Pooled balloons wait inactive. Taking one from the pool therefore includes
            // activating it.
            fly.gameObject.SetActive(false);
            controller.Mainpool.Add(fly.gameObject);
        }
        // The parent is inactive too, so activating a balloon alone shows nothing until this panel
        // is active.
        balloons.gameObject.SetActive(false);

        var (prompt, label) = StageScene.PromptPanel(stage.Board.transform, null);
        controller.panel_SelectLetter = prompt;
        controller.txt_selectletter = label;
        prompt.gameObject.SetActive(false);

        var progress = UiFactory.CreatePanel("trans_PanelProgress", stage.Hud.transform, new Color(1, 1, 1, 0.92f));
        progress.raycastTarget = false;
        progress.rectTransform.Place(new Vector2(1, 1), new Vector2(-40, -300), new Vector2(560, 150));
        var letter = UiFactory.CreateLabel("txt_PanelLetter", progress.transform, "", 100, Color.Hex("#E53935"), bold: true);
        letter.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(130, 140));
        // The range is 0 to 1, so progress has to be given as a fraction, not as a count of
        // balloons.
        var slider = UiFactory.CreateSlider("SliderProgress", progress.transform, 0, 1, UiPalette.Green);
        ((RectTransform)slider.transform).Place(new Vector2(0, 0.5f), new Vector2(165, 0), new Vector2(370, 90));
        // The slider only displays progress: it takes no input, and its handle, if it has one, is
        // hidden.
        slider.interactable = false;
        slider.handleRect?.gameObject.SetActive(false);
        controller.trans_PanelProgress = progress.transform;
        controller.txt_PanelLetter = letter;
        controller.SliderProgress = slider;
    }

    private static BalloonFly BuildBalloon(RectTransform parent, int index, PopBalloonsController controller)
    {
        var root = UiFactory.Rect("Balloon_" + index, parent).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(260, 390));
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        hit.raycastTarget = true;
        var button = root.gameObject.AddComponent<Button>();
        // Six pictures serve the whole pool by wrapping round: balloon 6 uses picture 0 again and
        // balloon 13 uses picture 1.
        var image = UiFactory.CreateImage("img_Balloon", root, StageScene.Picture($"images/ui/balloon-{index % 6}.png"), Color.white);
        image.rectTransform.Fill();
        image.raycastTarget = false;
        button.targetGraphic = image;
        var fly = root.gameObject.AddComponent<BalloonFly>();
        fly.img_Balloon = image.transform;
        fly.txt_letter = StageScene.LetterLabel(root, new Vector2(0, 76), 220, 140);
        fly.txt_letter.color = Color.white;
        // The label's transform is handed over separately from the label, and it is a sibling of
        // the picture, not its child, so the two can be moved independently.
        fly.trans_txtletter = fly.txt_letter.transform;
        fly.ps_balloonblast = StageScene.Blast(root, Color.Hex("#FFF59D"));
        // The click goes to the balloon's own component, not to the controller, so no index is
        // needed here.
        button.onClick.AddPersistentListener(fly, f => f.OnClickBalloon());
        return fly;
    }
}
