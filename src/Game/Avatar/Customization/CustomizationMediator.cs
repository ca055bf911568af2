/*
 * Runs the avatar editor by passing each step on to the customisers assigned in the scene. Awake
 * hands them the character and wires the randomise button, and OnEnable applies the stored avatar
 * when loadSavedData is set. Saving gathers one model from the customisers and stores it as JSON
 * under _SaveString; loading reads the same key and hands each part of the model back. An
 * unassigned customiser is skipped throughout, so a scene may use a subset. A new slot has to be
 * added to Init, collecting, loading and randomising alike.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Avatar.Common;

namespace LetterTrail.Game.Avatar.Customization;

/// <summary>
/// Owns the editor's thirteen customisers: initialises them in a fixed order, switches the menu pages,
/// randomises the whole avatar, and saves it to the stored settings and loads it back.
/// </summary>
public sealed class CustomizationMediator : Behaviour
{
    /// <summary>
    /// The key is shared by SaveSettings and LoadSettings; changing its text leaves avatars stored
    /// under the old key unread.
    /// </summary>
    public const string _SaveString = "BRIMBLE_SavedCharacter";

    public GameObject? brimbleCharacter;
    public Button? allRandomizationButton;
    public bool loadSavedData = true;
    public GameObject[] bodyMenus = Array.Empty<GameObject>();
    public PartCustomization? torsoCustomization;
    public PartCustomization? legsCustomization;
    public PartCustomization? feetCustomization;
    public PartCustomization? handsCustomization;
    public PartCustomization? fullTorsoCustomization;
    public PartCustomization? torsoPropCustomization;
    public GameObject[] headMenus = Array.Empty<GameObject>();
    public HairCustomization? hairCustomization;
    public PartCustomization? capCustomization;
    public PartCustomization? glassesCustomization;
    public EyesCustomization? eyesCustomization;
    public SkinCustomization? skinCustomization;
    public PartCustomization? eyebrowsCustomization;
    public FaceCaracteristicsCustomization? faceCaracteristicsCustomization;

    protected override void Awake()
    {
        // With no character the method ends here, before any Init call and before the button is
        // wired.
        if (brimbleCharacter == null) { Log.Error("The editor has no character"); return; }
        brimbleCharacter.SetActive(true);
        ChangeToBodyMenuIndex(0);
        var kid = brimbleCharacter;
        // The full torso is initialised ahead of the torso and legs. Eyebrows are a
        // PartCustomization too, but they wait until after the eyes and skin below.
        foreach (var slot in new PartCustomization?[] { fullTorsoCustomization, torsoCustomization, legsCustomization, feetCustomization, handsCustomization, torsoPropCustomization, hairCustomization, capCustomization, glassesCustomization })
            slot?.Init(kid);
        eyesCustomization?.Init(kid);
        skinCustomization?.Init(kid);
        eyebrowsCustomization?.Init(kid);
        faceCaracteristicsCustomization?.Init(kid);
        allRandomizationButton?.onClick.AddListener(RandomizeAll);
        // Without saved data only the eyes and skin get a random start; the other slots stay as
        // Init left them.
        if (!loadSavedData)
        {
            eyesCustomization?.Randomize();
            skinCustomization?.Randomize();
        }
    }

    protected override void OnEnable()
    {
        // Runs on each enable, so reopening the editor puts the stored avatar back over choices
        // that were not saved.
        if (loadSavedData) LoadSettings();
    }

    protected override void OnDestroy()
    {
        skinCustomization?.Clean();
        eyesCustomization?.Clean();
    }

    public void ChangeToBodyMenuIndex(int index) => ShowPage(bodyMenus, index, "body");
    public void ChangeToHeadMenuIndex(int index) => ShowPage(headMenus, index, "head");

    private static void ShowPage(GameObject[] pages, int index, string row)
    {
        // The cast turns a negative index into a huge number (-1 becomes 4294967295), so one
        // comparison covers both ends. An empty row returns without an error, since Awake asks for
        // body page 0 even when the scene has no body pages.
        if ((uint)index >= (uint)pages.Length)
        {
            if (pages.Length > 0) Log.Error("There is no {0} page {1} ({2} pages)", row, index, pages.Length);
            return;
        }
        // Hiding all the pages first means the previous one need not be remembered.
        foreach (var p in pages) p.SetActive(false);
        pages[index].SetActive(true);
    }

    public SaveCustomizationModel CollectSettings()
    {
        // An unassigned slot is stored as null, but the face list falls back to an empty list and
        // is not null.
        var model = new SaveCustomizationModel
        {
            torsoSelected = torsoCustomization?.GetSaveItemInfo(),
            legsSelected = legsCustomization?.GetSaveItemInfo(),
            feetSelected = feetCustomization?.GetSaveItemInfo(),
            handsSelected = handsCustomization?.GetSaveItemInfo(),
            fullTorsoSelected = fullTorsoCustomization?.GetSaveItemInfo(),
            torsoPropSelected = torsoPropCustomization?.GetSaveItemInfo(),
            hairSelected = hairCustomization?.GetSaveItemInfo(),
            capSelected = capCustomization?.GetSaveItemInfo(),
            glassesSelected = glassesCustomization?.GetSaveItemInfo(),
            eyesSelected = eyesCustomization?.GetSaveItemInfo(),
            eyebrowsSelected = eyebrowsCustomization?.GetSaveItemInfo(),
            faceCharacteristicsSelected = faceCaracteristicsCustomization?.GetSaveItemInfo().Select(e => (SaveItemInfo?)e).ToList() ?? new List<SaveItemInfo?>(),
        };
        if (skinCustomization != null)
        {
            // The skin has two choices, base and detail, returned as a pair and therefore set
            // outside the initialiser above.
            var (b, d) = skinCustomization.GetSaveItemInfo();
            model.skinBaseSelected = b;
            model.skinDetailSelected = d;
        }
        return model;
    }

    /// <summary>Writes the avatar and flushes the stored settings at once, so a crash right after loses nothing.</summary>
    public void SaveSettings()
    {
        StoredSettings.SetString(_SaveString, Json.Serialize(CollectSettings(), indented: false));
        StoredSettings.Save();
    }

    public void LoadSettings()
    {
        string text = StoredSettings.GetString(_SaveString, "");
        // Nothing has been stored yet, so the current choices stay and no warning is logged.
        if (string.IsNullOrEmpty(text)) return;
        // The text is read in full before any slot is touched, so an unreadable save cannot leave
        // the avatar half changed.
        if (!SaveCustomizationModel.TryRead(text, out var model, out var error))
        {
            Log.Warning("The saved character could not be read ({0}); the editor keeps its choices", error);
            return;
        }
        // Each assigned slot is called even when its saved entry is null. The full torso comes
        // after the torso and legs here, unlike in Awake.
        torsoCustomization?.ChangeWithSaveItemInfo(model.torsoSelected);
        legsCustomization?.ChangeWithSaveItemInfo(model.legsSelected);
        feetCustomization?.ChangeWithSaveItemInfo(model.feetSelected);
        handsCustomization?.ChangeWithSaveItemInfo(model.handsSelected);
        fullTorsoCustomization?.ChangeWithSaveItemInfo(model.fullTorsoSelected);
        torsoPropCustomization?.ChangeWithSaveItemInfo(model.torsoPropSelected);
        hairCustomization?.ChangeWithSaveItemInfo(model.hairSelected);
        capCustomization?.ChangeWithSaveItemInfo(model.capSelected);
        glassesCustomization?.ChangeWithSaveItemInfo(model.glassesSelected);
        eyesCustomization?.ChangeWithSaveItemInfo(model.eyesSelected);
        skinCustomization?.ChangeWithSaveItemInfo(model.skinBaseSelected, model.skinDetailSelected);
        eyebrowsCustomization?.ChangeWithSaveItemInfo(model.eyebrowsSelected);
        faceCaracteristicsCustomization?.ChangeWithSaveItemInfo(model.faceCharacteristicsSelected);
    }

    public void RandomizeAll()
    {
        // Next gives 0 to 99, so 0 to 49 is an even chance: a roll of 49 randomises torso and
        // legs, a roll of 50 the full torso. The side not chosen gets no call from here, while the
        // slots below are randomised either way.
        if (ListHelpers.rng.Next(0, 100) <= 49)
        {
            torsoCustomization?.Randomize();
            legsCustomization?.Randomize();
        }
        else
            fullTorsoCustomization?.Randomize();
        feetCustomization?.Randomize();
        handsCustomization?.Randomize();
        torsoPropCustomization?.Randomize();
        hairCustomization?.Randomize();
        capCustomization?.Randomize();
        glassesCustomization?.Randomize();
        eyesCustomization?.Randomize();
        skinCustomization?.Randomize();
        eyebrowsCustomization?.Randomize();
        faceCaracteristicsCustomization?.Randomize();
    }
}
