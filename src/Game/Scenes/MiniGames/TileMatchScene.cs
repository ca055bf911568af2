/*
 * Builds the scene of six tiles that are turned over by clicking. Build takes the common stage,
 * wires a new controller to it, and lays out the tiles, connecting each one's click to the
 * controller with the tile's index. BuildTile makes a fixed root that takes the clicks and a face
 * under it that the flip clips animate.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.MiniGames;

/// <summary>"TileMatchGame": a board of six tiles in two rows, face down until turned.</summary>
public static class TileMatchScene
{
    public const string Name = "TileMatchGame";
    public const string InstructionKey = "TileMatchGame.Instruction";

    public static void Build(Scene scene)
    {
        var stage = StageScene.Build();
        var controller = new GameObject("TileMatchGame").AddComponent<TileMatchGame>();
        StageScene.Wire(stage, controller, c => ((TileMatchGame)c).Btn_NextTilePuzzle());
        controller.printFont = StageScene.PrintFont;
        controller.cursiveFont = StageScene.CursiveFont;

        var board = UiFactory.Rect("TilePanel", stage.Board.transform).Fill();
        controller.TilePanel = board.gameObject.AddComponent<CanvasGroup>();
        controller.tiles = new Tile[6];
        // One animator controller serves all the tiles, while BuildTile gives each tile an
        // Animator of its own, so they turn independently.
        var flips = PanelClips.TileController();
        for (int i = 0; i < 6; i++)
        {
            // Three tiles to a row: i = 4 is column 1 of row 1, at x = 260 and y = 130 - 320 =
            // -190.
            var position = new Vector2(-40 + (i % 3) * 300, 130 - (i / 3) * 320);
            var tile = BuildTile(board, i, position, flips);
            // A copy per turn of the loop. The listeners would otherwise share i and all report 6.
            int id = i;
            tile.GetComponent<Button>()!.onClick.AddPersistentListener(controller, c => c.BtnClickTile(id));
            controller.tiles[i] = tile;
        }
        var (prompt, _) = StageScene.PromptPanel(stage.Board.transform, InstructionKey);
        controller.panel_SelectLetter = prompt;
    }

    private static Tile BuildTile(RectTransform parent, int index, Vector2 position, AnimatorController flips)
    {
        var root = UiFactory.Rect("Tile_" + index, parent).Place(new Vector2(0.5f), position, new Vector2(260, 260));
        var hit = root.gameObject.AddComponent<Image>();
        // The clear image on the root keeps its full width during a flip, when the face is
        // narrowed to nothing.
        hit.color = Color.clear;
        hit.raycastTarget = true;
        root.gameObject.AddComponent<Button>();
        // The flip clips find their targets by the paths "Face" and "Face/Back", so both names and
        // this nesting must stay.
        var face = UiFactory.Rect("Face", root).Fill();
        // There are four front pictures, so tiles 4 and 5 use pictures 0 and 1 again.
        var front = UiFactory.CreateImage("Front", face, StageScene.Picture($"images/ui/tile-{index % 4}.png"), Color.white);
        front.rectTransform.Fill();
        front.raycastTarget = false;
        var tile = root.gameObject.AddComponent<Tile>();
        tile.txt_letter = StageScene.LetterLabel(face, new Vector2(0, 8), 220, 140);
        // Added after the front and the letter, so that it covers both while it is active.
        var back = UiFactory.CreateImage("Back", face, StageScene.Picture("images/ui/tile-back.png"), Color.white);
        back.rectTransform.Fill();
        back.raycastTarget = false;
        tile.ps_tilespark = StageScene.Blast(root, Color.Hex("#FFF176"));
        tile.TileAnimator = root.gameObject.AddComponent<Animator>();
        tile.TileAnimator.runtimeAnimatorController = flips;
        return tile;
    }
}
