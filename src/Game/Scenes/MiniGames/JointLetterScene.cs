/*
 * Builds the scene where balloons in a left and a right column are joined by dragged lines. Build
 * takes the common stage from StageScene, wires a new controller to it, then fills the
 * controller's balloon and liner arrays and its prompt. BuildBalloon puts together one balloon and
 * hands it back for the array. The letter labels start out empty here, and both fonts are passed
 * to the controller.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.MiniGames;

/// <summary>"JointLetter": two columns of three balloons and the lines dragged between partners.</summary>
public static class JointLetterScene
{
    public const string Name = "JointLetter";
    public const string InstructionKey = "JointLetter.Instruction";
    public const float LineWidth = 0.28f;

    public static void Build(Scene scene)
    {
        var stage = StageScene.Build();
        var controller = new GameObject("JointLetterController").AddComponent<JointLetterController>();
        StageScene.Wire(stage, controller, c => ((JointLetterController)c).Btn_NextBalloonPuzzle());
        controller.printFont = StageScene.PrintFont;
        controller.cursiveFont = StageScene.CursiveFont;

        var panel = UiFactory.Rect("BalloonPanel", stage.Board.transform).Fill();
        controller.BalloonPanel = panel.gameObject.AddComponent<CanvasGroup>();
        // The order of this array is the layout: indices 0 to 2 are the left column from top to
        // bottom, 3 to 5 the right one.
        controller.balloon = new BalloonDragHangler[6];
        for (int i = 0; i < 6; i++)
        {
            bool left = i < 3;
            int row = i % 3;
            // For i = 4 the row is 1 and the side is right, which gives x = 560 and y = 130 - 265
            // = -135.
            var position = new Vector2(left ? -120 : 560, 130 - row * 265);
            controller.balloon[i] = BuildBalloon(panel, i, position, left ? 1 : 4);
        }
        var lines = new GameObject("Lines");
        controller.liner = new PolylineRenderer[3];
        for (int k = 0; k < 3; k++)
        {
            var line = GameObject.Create("Line_" + k, lines.transform).AddComponent<PolylineRenderer>();
            line.useWorldSpace = true;
            line.startWidth = line.endWidth = LineWidth;
            line.color = Color.Hex("#FF7043");
            line.sortingOrder = 5;
            // With no points the line has nothing to draw, so all three stay invisible until
            // points are given to them.
            line.positionCount = 0;
            controller.liner[k] = line;
        }
        var (prompt, _) = StageScene.PromptPanel(stage.Board.transform, InstructionKey);
        controller.panel_SelectLetter = prompt;
    }

    private static BalloonDragHangler BuildBalloon(RectTransform parent, int index, Vector2 position, int colour)
    {
        var root = UiFactory.Rect("BalloonButton_" + index, parent).Place(new Vector2(0.5f), position, new Vector2(154, 230));
        var image = root.gameObject.AddComponent<Image>();
        image.sprite = StageScene.Picture($"images/ui/balloon-{colour}.png");
        // The picture itself takes the pointer here, as the button and the drag component sit on
        // the same object.
        image.raycastTarget = true;
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var balloon = root.gameObject.AddComponent<BalloonDragHangler>();
        balloon.txt_letter = StageScene.LetterLabel(root, new Vector2(0, 45), 140, 96);
        balloon.txt_letter.color = Color.white;
        // Starts with alpha 0, so the joined picture covers the balloon without being seen until
        // its colour is changed.
        var done = UiFactory.CreateImage("img_completedBalloon", root, StageScene.Picture("images/ui/balloon-joined.png"), Color.white.WithAlpha(0));
        done.rectTransform.Fill();
        done.raycastTarget = false;
        balloon.img_completedBalloon = done;
        balloon.ps_balloonblast = StageScene.Blast(root, Color.Hex("#FFD54F"));
        return balloon;
    }
}
