/*
 * Builds the scene with a row of letter balloons to choose from. Build takes the common stage,
 * wires a new controller to it, then makes the balloons and connects each one's click to the
 * controller with the balloon's index. BuildBalloon assembles a single balloon, and the prompt's
 * panel and label go to the controller last.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.MiniGames;

/// <summary>"LearnLetter": four balloons in a row beside the mascot, the prompt above them.</summary>
public static class LearnLetterScene
{
    public const string Name = "LearnLetter";
    /// <summary>
    /// Picture numbers by balloon index. It needs at least LearnLetterController.BalloonCount
    /// entries, or BuildBalloon reads past its end.
    /// </summary>
    private static readonly int[] Colours = { 0, 1, 2, 4 };

    public static void Build(Scene scene)
    {
        var stage = StageScene.Build();
        var controller = new GameObject("LearnLetterController").AddComponent<LearnLetterController>();
        StageScene.Wire(stage, controller, c => ((LearnLetterController)c).Btn_NextBalloonPuzzle());
        controller.cursiveFont = StageScene.CursiveFont;

        var panel = UiFactory.Rect("BalloonPanel", stage.Board.transform).Fill();
        controller.BalloonPanel = panel.gameObject.AddComponent<CanvasGroup>();
        controller.balloons = new Balloon[LearnLetterController.BalloonCount];
        for (int i = 0; i < controller.balloons.Length; i++)
        {
            // Balloons stand 310 apart and alternate 30 above and below y = -60: i = 1 lands at
            // (160, -90), i = 2 at (470, -30).
            var balloon = BuildBalloon(panel, i, new Vector2(-150 + i * 310, -60 + (i % 2 == 0 ? 30 : -30)));
            // The listener captures this copy. Capturing i itself would make every balloon report
            // the loop's final value.
            int id = i;
            balloon.GetComponent<Button>()!.onClick.AddPersistentListener(controller, c => c.BtnClickBalloon(id));
            controller.balloons[i] = balloon;
        }
        // Without a key the label gets no localized text, so its wording is left to the
        // controller.
        var (prompt, label) = StageScene.PromptPanel(stage.Board.transform, null);
        controller.panel_SelectLetter = prompt;
        controller.txt_selectletter = label;
    }

    private static Balloon BuildBalloon(RectTransform parent, int index, Vector2 position)
    {
        var root = UiFactory.Rect("Balloon_" + index, parent).Place(new Vector2(0.5f), position, new Vector2(240, 360));
        var hit = root.gameObject.AddComponent<Image>();
        // Invisible but still a pointer target: the root takes the click while the visible picture
        // below it is only decoration.
        hit.color = Color.clear;
        hit.raycastTarget = true;
        var button = root.gameObject.AddComponent<Button>();
        var image = UiFactory.CreateImage("img_Balloon", root, StageScene.Picture($"images/ui/balloon-{Colours[index]}.png"), Color.white);
        image.rectTransform.Fill();
        image.raycastTarget = false;
        button.targetGraphic = image;
        var balloon = root.gameObject.AddComponent<Balloon>();
        balloon.img_Balloon = image;
        balloon.txt_letter = StageScene.LetterLabel(image.transform, new Vector2(0, 70), 200, 130);
        balloon.txt_letter.color = Color.white;
        balloon.ps_balloonblast = StageScene.Blast(root, Color.Hex("#FFF59D"));
        return balloon;
    }
}
