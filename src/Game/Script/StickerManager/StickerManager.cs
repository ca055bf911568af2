/*
 * Paints the album from the stored progress and opens a single sticker enlarged. UpdateStickerUI
 * tints the rows of all four alphabets and is called by the main menu before the album popup is
 * shown. Btn_Tabs records the chosen alphabet in currentTab, and the sticker handlers read it to
 * know which list their id belongs to. A row's position in its list is the letter's index in the
 * progress data, so both must keep the same order.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>The sticker album: a tab per alphabet, every letter's three stickers tinted as collected or not.</summary>
public sealed class StickerManager : Behaviour
{
    /// <summary>One letter's easy, medium and hard sticker images.</summary>
    public sealed class PanelSticker
    {
        /// <summary>
        /// Any of the three may be null: tinting then skips it, and opening it shows the big panel
        /// without a picture.
        /// </summary>
        public Image? imgStickerEasy;
        public Image? imgStickerMedium;
        public Image? imgStickerHard;

        public PanelSticker(Image? imgStickerEasy, Image? imgStickerMedium, Image? imgStickerHard)
        {
            this.imgStickerEasy = imgStickerEasy;
            this.imgStickerMedium = imgStickerMedium;
            this.imgStickerHard = imgStickerHard;
        }
    }

    /// <summary>
    /// The first living album registers itself. A later one is not destroyed, it just stays
    /// unregistered, and UIController reaches the registered one through here.
    /// </summary>
    public static StickerManager? Instance { get; private set; }

    /// <summary>
    /// Buttons and panels are matched by position, and that position is also cast to the letter
    /// type, so reordering the tabs changes which list a tap opens.
    /// </summary>
    public Button[] tabButtons = Array.Empty<Button>();
    public GameObject?[] tabPanels = Array.Empty<GameObject?>();
    public Sprite? activeTabSprite;
    public Sprite? inactiveTabSprite;
    public List<PanelSticker> hebrewPanelSticker = new();
    public List<PanelSticker> uppercasePanelSticker = new();
    public List<PanelSticker> lowercasePanelSticker = new();
    public List<PanelSticker> numbersPanelSticker = new();
    public Color CollectedColor = Color.white;
    public Color NotCollectedColor = new(0.25f, 0.25f, 0.25f, 0.6f);
    public GameObject? PanelViewBigSticker;
    public Image? imgBigSticker;
    /// <summary>
    /// Written by Btn_Tabs and read by OpenSticker. A value that names none of the four alphabets
    /// makes sticker taps do nothing.
    /// </summary>
    public GameController.LetterType currentTab;

    protected override void Awake()
    {
        if (!Instance.Alive()) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Opens the first tab through the button's own handler, so the tab sound is played as well.
    /// </summary>
    protected override void Start() => Btn_Tabs(0);

    public void UpdateStickerUI()
    {
        UpdatePanelStickers(hebrewPanelSticker, GameController.LetterType.Hebrew);
        UpdatePanelStickers(uppercasePanelSticker, GameController.LetterType.Uppercase);
        UpdatePanelStickers(lowercasePanelSticker, GameController.LetterType.Lowercase);
        UpdatePanelStickers(numbersPanelSticker, GameController.LetterType.Number);
    }

    public void UpdatePanelStickers(List<PanelSticker> panelStickers, GameController.LetterType letterType)
    {
        var progress = ProgressManager.Instance.Alive() ? ProgressManager.Instance!.GetProgressDataByLetterType(letterType) : null;
        // Without progress the tints stay as they were; they are not reset to uncollected.
        if (progress == null) { Log.Warning("No progress data found for {0}.", letterType); return; }
        // Stops at the shorter of the two lists: 27 rows with 22 progress entries tints rows 0 to
        // 21 and leaves the rest alone.
        for (int i = 0; i < panelStickers.Count && i < progress.Count; i++)
        {
            UpdateStickerColor(panelStickers[i].imgStickerEasy, progress[i].EasyModeSticker);
            UpdateStickerColor(panelStickers[i].imgStickerMedium, progress[i].MediumModeSticker);
            UpdateStickerColor(panelStickers[i].imgStickerHard, progress[i].HardModeSticker);
        }
    }

    public void UpdateStickerColor(Image? stickerImage, int stickerIndex)
    {
        if (stickerImage == null) return;
        // Any value above zero counts as collected: 0 gives the dark tint, 1 or 5 the full colour.
        stickerImage.color = stickerIndex > 0 ? CollectedColor : NotCollectedColor;
    }

    public void Btn_Tabs(int tabID)
    {
        if (SoundController.Instance.Alive()) SoundController.Instance!.PlaySelectProfile();
        currentTab = (GameController.LetterType)tabID;
        for (int i = 0; i < tabButtons.Length; i++)
        {
            bool selected = i == tabID;
            // The sprite is swapped just where the button's graphic is an Image; a missing button
            // or another kind of graphic is passed over.
            if (tabButtons[i]?.targetGraphic is Image image) image.sprite = selected ? activeTabSprite : inactiveTabSprite;
            // There may be fewer panels than buttons, so the panel index is checked separately.
            if (i < tabPanels.Length) tabPanels[i]?.SetActive(selected);
        }
    }

    public void Btn_EasySticker(int id) => OpenSticker(id, GameController.DifficultyLevel.Easy);
    public void Btn_MediumSticker(int id) => OpenSticker(id, GameController.DifficultyLevel.Medium);
    public void Btn_HardSticker(int id) => OpenSticker(id, GameController.DifficultyLevel.Hard);

    private void OpenSticker(int id, GameController.DifficultyLevel level)
    {
        var list = currentTab switch
        {
            GameController.LetterType.Hebrew => hebrewPanelSticker,
            GameController.LetterType.Uppercase => uppercasePanelSticker,
            GameController.LetterType.Lowercase => lowercasePanelSticker,
            GameController.LetterType.Number => numbersPanelSticker,
            _ => null,
        };
        if (list == null) return;
        // Checked before the voice and the picture, since both use the id as an index.
        if (id < 0 || id >= list.Count) { Log.Warning("No sticker row {0} on the {1} tab", id, currentTab); return; }
        // Stickers are voiced on the Hebrew tab alone; the other tabs open the picture silently.
        if (currentTab == GameController.LetterType.Hebrew && SoundController.Instance.Alive())
        {
            var sound = SoundController.Instance!;
            switch (level)
            {
                case GameController.DifficultyLevel.Easy: sound.Btn_PlayEasySticker(id); break;
                case GameController.DifficultyLevel.Medium: sound.Btn_PlayMediumSticker(id); break;
                default: sound.Btn_PlayHardSticker(id); break;
            }
        }
        var image = level switch
        {
            GameController.DifficultyLevel.Easy => list[id].imgStickerEasy,
            GameController.DifficultyLevel.Medium => list[id].imgStickerMedium,
            _ => list[id].imgStickerHard,
        };
        // An unassigned image passes null on, and the panel opens all the same.
        ShowBigStickerPanel(image?.sprite);
    }

    public void ShowBigStickerPanel(Sprite? sticker)
    {
        PanelViewBigSticker?.SetActive(true);
        // Set even when null, so the picture of the sticker opened before does not remain.
        if (imgBigSticker != null) imgBigSticker.sprite = sticker;
    }

    public void BtnCloseBigSticker() => PanelViewBigSticker?.SetActive(false);
}
