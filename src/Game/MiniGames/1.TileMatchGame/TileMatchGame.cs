/*
 * Deals and judges rounds of a memory board. GenerateRandomTiles clears the turn and the score,
 * draws three letters and deals each to two tiles; BtnClickTile then takes the taps, compares the
 * second tile of a turn with the first and counts the pairs found. The list clickedtile holds the
 * current turn and doubles as the input lock: while it holds two tiles, taps are dropped until
 * ResetTiles or a new deal empties it. The third pair shows the popup and fades the board out, so
 * OnScrollEnded switches the panel on again before it deals.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>Tile match: six face-down tiles hide three letters twice; two equal tiles turned in one turn stay up.</summary>
public sealed class TileMatchGame : MiniGameController
{
    public const int PairCount = 3;

    public Tile[] tiles = Array.Empty<Tile>();
    public List<Tile> clickedtile = new();
    /// <summary>
    /// Counts pairs, not tiles: a solved board of six tiles reads 3.
    /// </summary>
    public static int completedTilesCount;
    public CanvasGroup? TilePanel;
    public Font? printFont;
    public Font? cursiveFont;

    protected override void Start()
    {
        currentLetterType = UIController.SelectedMinigameLetterType;
        if (panel_SelectLetter != null) panel_SelectLetter.localScale = Vector3.Zero;
        if (TilePanel != null) TilePanel.alpha = 1f;
        GenerateRandomTiles();
        SubscribeToScroll();
        if (Sound != null) Sound.PlaySfxClip(Sound.GetClip_MatchTheStarwithSameLetter());
    }

    protected override void OnScrollEnded()
    {
        if (TilePanel != null)
        {
            // The alpha drops to 0 before the panel is switched on, so the fade starts from an
            // invisible board.
            TilePanel.alpha = 0f;
            TilePanel.gameObject.SetActive(true);
            FadeGroup(TilePanel, 1f, 0.5f);
        }
        GenerateRandomTiles();
    }

    public void GenerateRandomTiles()
    {
        Mascot?.PlayPointAnimation();
        ps_OnCompletedState?.Stop();
        clickedtile.Clear();
        completedTilesCount = 0;
        Sound?.PlayShowPuzzle();
        var drawn = GetRandomItems(CharacterSets.PoolOf(currentLetterType), PairCount);
        if (drawn.Count < PairCount) return;
        SetPanelLetter(string.Join("|", drawn));
        var shuffled = LetterDraw.ShuffleByKeys(drawn.Concat(drawn));
        if (currentLetterType == GameController.LetterType.Hebrew && UIController.isHebrewMixed)
        {
            var cards = new List<(string Letter, Font? Font)>();
            // Distinct brings the doubled list back to one entry per letter, and each then gets a
            // print and a cursive card. Three letters give six cards, and the two cards of a pair
            // differ in font but not in text, which is what BtnClickTile compares.
            foreach (var letter in shuffled.Distinct())
            {
                cards.Add((letter, printFont));
                cards.Add((letter, cursiveFont));
            }
            cards = LetterDraw.ShuffleByKeys(cards);
            for (int i = 0; i < tiles.Length && i < cards.Count; i++) Deal(tiles[i], cards[i].Letter, cards[i].Font);
        }
        else
        {
            for (int i = 0; i < tiles.Length && i < shuffled.Count; i++) Deal(tiles[i], shuffled[i], printFont);
        }
        ScaleTo(panel_SelectLetter, 1f, 0.3f);
    }

    private void Deal(Tile tile, string letter, Font? font)
    {
        tile.SetTileState(false);
        tile.SetTileLetter(letter);
        tile.SetTileFont(font);
        tile.alphaindex = GetLetterIndex(letter, currentLetterType);
    }

    public void BtnClickTile(int id)
    {
        if (id < 0 || id >= tiles.Length)
        {
            Log.Warning("No tile {0}", id);
            return;
        }
        var tile = tiles[id];
        // Refuses a third tile while a wrong pair is still showing, and a tile that is already up,
        // so tapping the same tile twice can't make a pair.
        if (clickedtile.Count >= 2 || tile.IsOn) return;
        clickedtile.Add(tile);
        tile.SetTileState(true);
        tile.ps_tilespark?.Play();
        Sound?.PlayStarSwap();
        if (clickedtile.Count == 1)
        {
            Sound?.PlayLetter(currentLetterType, tile.alphaindex);
            return;
        }
        if (clickedtile[0].GetTileLetter() != clickedtile[1].GetTileLetter())
        {
            Mascot?.PlayCheerAnimation(false);
            Sound?.PlayNegativeSound();
            Log.Info("Not Equal");
            // The wrong pair stays visible for half a second; clickedtile keeps both tiles until
            // then, which holds the lock.
            Invoke(nameof(ResetTiles), 0.5f);
            return;
        }
        Mascot?.PlayCheerAnimation(true);
        clickedtile.Clear();
        completedTilesCount++;
        if (completedTilesCount < PairCount)
        {
            Sound?.PlayPositiveSound();
            return;
        }
        Log.Info("Level Complete...!");
        Sound?.PlayPuzzleComplete();
        panelcompletepopup?.SetPanelVisible(true);
        FadeBoardOut();
        ps_OnComplete?.Play();
        ps_OnCompletedState?.Play();
        Mascot?.PlayDanceAnimation();
        ScaleTo(panel_SelectLetter, 0f, 0.3f);
    }

    public void ResetTiles()
    {
        // The bound on Count makes this harmless when a new deal has already emptied the list.
        for (int i = 0; i < 2 && i < clickedtile.Count; i++) clickedtile[i].SetTileState(false);
        clickedtile.Clear();
    }

    public void Btn_NextTilePuzzle() => NextPuzzle(FadeBoardOut);

    private void FadeBoardOut()
    {
        if (TilePanel == null) return;
        var panel = TilePanel;
        FadeGroup(panel, 0f, 0.5f).OnComplete(() => panel.gameObject.SetActive(false));
    }
}
