/*
 * Builds the avatar editing screen in code. Build sets up the stage, makes the child, switches it
 * off and hands it to BuildEditor, which creates the canvas, the tabbed pages and their widgets
 * and stores them in the fields of one CustomizationMediator. BuildEditor does not depend on the
 * stage, so AvatarExampleScene calls it too, with the copy behind its mirror. A tab reports its
 * index to the mediator, so tabs, pages and menu arrays must keep one order. The item button and
 * swatch templates come from EditorKit and the disc sprites from SwatchSprites; both are created
 * on first use and then shared through the Runtime services.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Avatar.Character;
using LetterTrail.Game.Avatar.Common;
using LetterTrail.Game.Avatar.Customization;

namespace LetterTrail.Game.Scenes.Avatar;

/// <summary>
/// The "AvatarEditor" scene: the child on a lit stage in the middle, the body pages on the left and the
/// head pages on the right (switched by plain tab buttons), the save and surprise buttons below.
/// </summary>
public static class AvatarEditorScene
{
    /// <summary>
    /// AvatarExampleScene passes this to Link, which stores it as the name of the scene to load.
    /// </summary>
    public const string Name = "AvatarEditor";

    public static readonly Color Backdrop = new(0.78f, 0.82f, 0.98f, 1f);
    public static readonly Color PanelColor = new(1f, 1f, 1f, 0.82f);
    public static readonly Color Ink = new(0.22f, 0.18f, 0.38f, 1f);

    // Tabs show a picture (young children do not read yet): the icon of the sprite named beside them.
    private static readonly (string tab, string title, string prefix, string icon)[] BodyPages =
    {
        ("Top", "Tops", "TOR_", "MAT_TOR_TShirt_Red"), ("Bottom", "Bottoms", "LEG_", "MAT_LEG_Shorts_Denim"), ("Shoes", "Shoes", "FEET_", "MAT_FEET_Sneakers_Red"),
        ("Hands", "Hands", "HAND_", "MAT_HAND_Bare_Skin"), ("Dress", "Dresses", "FULL_", "MAT_FULL_Dress_Pink"), ("Bag", "Bags", "PROP_", "MAT_PROP_Backpack_Orange"),
    };

    /// <summary>
    /// The order matters beyond the tabs: BuildEditor fetches these pages by number, 0 for hair up
    /// to 6 for the face shape. Moving a row without changing those numbers would put, say, the eye
    /// grid on the skin page. The body rows carry a prefix instead and are looked up by it.
    /// </summary>
    private static readonly (string tab, string title, string icon)[] HeadPages =
    {
        ("Hair", "Hair", "MAT_HAIR_Short_A"), ("Hat", "Hats", "MAT_CAP_Baseball_Red"), ("Glasses", "Glasses", "MAT_GLASS_Round_A"), ("Eyes", "Eyes", "Icon_Iris_Round"),
        ("Skin", "Skin", "Icon_SkinBase_Medium"), ("Brows", "Eyebrows", "MAT_EYEB_Bushy_A"), ("Face", "Face shape", "Icon_Detail_Blush"),
    };

    /// <summary>
    /// The child is switched off before the editor receives it, and AvatarExampleScene does the
    /// same with its mirror copy, so BuildEditor is handed an inactive object in both scenes.
    /// </summary>
    public static void Build(Scene scene)
    {
        BuildStage();
        var kid = KidFactory.Build(AvatarCatalogue.Current);
        kid.SetActive(false);
        var editor = BuildEditor(kid);
        AvatarRoom.Furnish(kid, editor);
    }

    /// <summary>The editor's canvas and mediator acting on <paramref name="kid"/>; the mediator is the last root built.</summary>
    public static EditorParts BuildEditor(GameObject kid)
    {
        var catalogue = AvatarCatalogue.Current;
        var canvas = UiFactory.CreateCanvas("EditorCanvas", 10);
        var kit = EditorKit.Current;
        var title = UiFactory.CreateLabel("Title", canvas.transform, "Dress me up!", 56, Ink, TextAnchor.MiddleCenter, bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -46), new Vector2(640, 90));

        // The mediator is created ahead of the pages because the tab handlers and the save button
        // bind to its methods. Its slot fields are filled further down, once the widgets exist,
        // and its place in the scene order is corrected at the end.
        var mediatorObject = new GameObject("CustomizationMediator");
        var m = mediatorObject.AddComponent<CustomizationMediator>();
        m.brimbleCharacter = kid;
        m.loadSavedData = true;

        var left = Panel(canvas.transform, "BodyPanel", new Vector2(0, 1), new Vector2(36, -36));
        var right = Panel(canvas.transform, "HeadPanel", new Vector2(1, 1), new Vector2(-36, -36));

        var bodyTabs = Tabs(left, BodyPages.Select(p => (p.tab, Icon(catalogue, p.icon))).ToArray());
        var bodyPages = new List<GameObject>();
        var slots = new Dictionary<string, PartCustomization>();
        // One row gives one page and one slot. Pages are collected in row order because a tab
        // passes its index to the mediator, while slots are keyed by prefix so that they can be
        // assigned by name below.
        for (int i = 0; i < BodyPages.Length; i++)
        {
            var (_, pageTitle, prefix, _) = BodyPages[i];
            var page = Page(left, "Body_" + BodyPages[i].tab, pageTitle);
            bodyPages.Add(page.root);
            slots[prefix] = Slot<PartCustomization>(page, kit, prefix, catalogue[prefix], null);
        }
        m.bodyMenus = bodyPages.ToArray();
        // Tab i and bodyMenus[i] come from the same row of BodyPages, so the index sent by a tab
        // selects the matching page.
        WireTabs(bodyTabs, bodyPages, m.ChangeToBodyMenuIndex);

        var headTabs = Tabs(right, HeadPages.Select(p => (p.tab, Icon(catalogue, p.icon))).ToArray());
        var headPages = HeadPages.Select(p => Page(right, "Head_" + p.tab, p.title)).ToList();
        m.headMenus = headPages.Select(p => p.root).ToArray();
        WireTabs(headTabs, m.headMenus.ToList(), m.ChangeToHeadMenuIndex);
        // Page 0 stays visible to match WireTabs, which paints the first tab as chosen without
        // opening it.
        for (int i = 1; i < headPages.Count; i++) headPages[i].root.SetActive(false);

        // Hair, cap and glasses use their own customization classes, yet they are wired by the
        // same Slot method as the clothes. The hair slider shares its gradient with the eyebrow
        // slider, so a change to hairColors shows on both pages.
        var hair = Slot<HairCustomization>(headPages[0], kit, "HAIR_", catalogue["HAIR_"], ColourSlider(headPages[0], "Hair colour", catalogue.hairColors));
        var cap = Slot<PartCustomizationObject>(headPages[1], kit, "CAP_", catalogue["CAP_"], null);
        var glasses = Slot<PartCustomizationObject>(headPages[2], kit, "GLASS_", catalogue["GLASS_"], ColourSlider(headPages[2], "Frame colour", catalogue.glassesColors));
        var eyebrows = Slot<PartCustomization>(headPages[5], kit, "EYEB_", catalogue["EYEB_"], ColourSlider(headPages[5], "Eyebrow colour", catalogue.hairColors));

        // Eyes, skin and face shape do not derive their widgets from Slot: their databases and
        // field names differ from those of the parts, so they are wired by hand, with the same
        // Grid, ColourSlider and RandomButton helpers where they apply.
        var eyesObject = GameObject.Create("EyesCustomization", headPages[3].root.transform);
        var eyes = eyesObject.AddComponent<EyesCustomization>();
        eyes.eyesDatabase = catalogue.eyes;
        eyes.itemButton = kit.ItemButton;
        eyes.newItemButtonsParent = Grid(headPages[3], "Eyes", 0);
        eyes.colorSlider = ColourSlider(headPages[3], "Eye colour", catalogue.eyeColors);
        eyes.randomizeButton = RandomButton(headPages[3]);

        var skinObject = GameObject.Create("SkinCustomization", headPages[4].root.transform);
        var skin = skinObject.AddComponent<SkinCustomization>();
        skin.skinDatabase = catalogue.skin;
        skin.itemButton = kit.ItemButton;
        // This page stacks two short grids with explicit offsets instead of Grid's row formula.
        // The caption covers -84 to -134, the tone grid starts at -140 and is 124 + 16 = 140 high,
        // so it ends at -280, and the second caption starts at -300. Changing the cell size means
        // moving whatever lies below.
        Caption(headPages[4], "Skin colour", -84);
        skin.newBaseItemButtonsParent = Grid(headPages[4], "Tones", 0, rows: 1, columns: 4, cell: 124, top: -140);
        Caption(headPages[4], "Cheeks", -300);
        skin.newDetailItemButtonsParent = Grid(headPages[4], "Details", 0, rows: 1, columns: 4, cell: 124, top: -356);
        skin.randomizeButton = RandomButton(headPages[4]);

        var faceObject = GameObject.Create("FaceCaracteristicsCustomization", headPages[6].root.transform);
        var face = faceObject.AddComponent<FaceCaracteristicsCustomization>();
        face.blendName = AvatarCatalogue.FaceShapes;
        // blendName and sliders are parallel arrays: slider i belongs to face shape i. The caption
        // is read with the same index, so FaceShapeLabels needs at least as many entries as
        // FaceShapes or building the page throws.
        face.sliders = AvatarCatalogue.FaceShapes.Select((_, i) => FaceSlider(headPages[6], AvatarCatalogue.FaceShapeLabels[i], i)).ToArray();
        face.randomizeButton = RandomButton(headPages[6]);

        // These keys must match the prefixes in BodyPages exactly; a prefix missing there makes
        // the dictionary lookup throw while the scene is being built.
        m.torsoCustomization = slots["TOR_"];
        m.legsCustomization = slots["LEG_"];
        m.feetCustomization = slots["FEET_"];
        m.handsCustomization = slots["HAND_"];
        m.fullTorsoCustomization = slots["FULL_"];
        m.torsoPropCustomization = slots["PROP_"];
        m.hairCustomization = hair;
        m.capCustomization = cap;
        m.glassesCustomization = glasses;
        m.eyesCustomization = eyes;
        m.skinCustomization = skin;
        m.eyebrowsCustomization = eyebrows;
        m.faceCaracteristicsCustomization = face;
        // This has to follow the assignments above, because WireSlots reads the slots back from
        // the mediator and subscribes to them at once.
        WireSlots(m);

        var bottom = UiFactory.Rect("Actions", canvas.transform);
        bottom.Place(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(590, 120));
        var surprise = UiFactory.CreateButton("RandomizeAll", bottom, "Surprise!", new Color(1f, 0.58f, 0.2f), new Vector2(300, 110));
        surprise.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(310, 110));
        m.allRandomizationButton = surprise;
        var save = UiFactory.CreateButton("Save", bottom, "Save", new Color(0.3f, 0.75f, 0.4f), new Vector2(260, 110));
        save.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(250, 110));
        var saved = UiFactory.CreateLabel("Saved", canvas.transform, "Saved!", 48, new Color(0.2f, 0.6f, 0.3f), TextAnchor.MiddleCenter, bold: true);
        saved.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(400, 70));
        // The label starts hidden and is switched on by SavedNotice.Show, which sits on the same
        // object and is therefore bound to the button here, from outside.
        saved.gameObject.SetActive(false);
        var notice = saved.gameObject.AddComponent<SavedNotice>();
        save.onClick.AddListener(m.SaveSettings);
        save.onClick.AddListener(notice.Show);

        var inert = GameObject.Create("SavePrefab", canvas.transform).AddComponent<SavePrefab>();
        inert.kid = kid;
        inert.saveButton = save;
        // The mediator comes last, so every widget it sets up has been created.
        mediatorObject.transform.SetAsLastSibling();
        return new EditorParts(canvas, m, save);
    }

    /// <summary>
    /// Handles for a caller that extends the editor: AvatarExampleScene parents its closing button
    /// to the canvas, hides that canvas at the start and binds the mediator's SaveSettings to the
    /// button.
    /// </summary>
    public sealed record EditorParts(Canvas canvas, CustomizationMediator mediator, Button saveButton);

    /// <summary>The slot events: a dress replaces top and bottom, a top or bottom takes the dress off, a hat shapes the hair.</summary>
    public static void WireSlots(CustomizationMediator m)
    {
        // These four slots and the cap slot must already be set on the mediator; a missing one
        // fails here, when its event is accessed, and not later at a click.
        var full = m.fullTorsoCustomization!;
        var torso = m.torsoCustomization!;
        var legs = m.legsCustomization!;
        var hair = m.hairCustomization!;
        // A dress covers both halves of the body, so the two other slots are cleared together and,
        // when the dress goes back to its default, get their last items back together.
        full.onChangeToNonDefault.AddListener(_ => { torso.DisableAllElements(); legs.DisableAllElements(); });
        full.onChangeToDefault.AddListener(() => { torso.RecoverLastItem(); legs.RecoverLastItem(); });
        // The slot that changed keeps its new item, so the handler recovers just the other half:
        // picking a top resets the dress, then brings back the legs that the dress had cleared.
        // The next line is its mirror image. The pair relies on RecoverLastItem not setting off
        // onItemChange again without end, since each handler calls it on the other slot.
        torso.onItemChange.AddListener(() => { full.ChangeToDefault(); legs.RecoverLastItem(); });
        legs.onItemChange.AddListener(() => { full.ChangeToDefault(); torso.RecoverLastItem(); });
        // The two hair handlers are opposites and must stay paired: without the second one the
        // hair would keep its under-a-hat shape after the hat is taken off.
        m.capCustomization!.onChangeToNonDefault.AddListener(hair.ChangeToCap);
        m.capCustomization.onChangeToDefault.AddListener(hair.ChangeToFull);
    }

    /// <summary>
    /// Everything is arranged around the child at the origin. The camera stands at negative z and
    /// is not turned, and the child is built facing -z, so it looks at the viewer without a
    /// rotation. The wall stands on the far side at z = 4.
    /// </summary>
    private static void BuildStage()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = false;
        cam.fieldOfView = 30;
        cam.clearFlags = CameraClear.SolidColor;
        cam.backgroundColor = Backdrop;
        camGo.transform.position = new Vector3(0, 0.8f, -5.3f);
        // Ambient light is a static setting and not a component in the scene, so it is assigned
        // here next to the lights it has to balance.
        SceneLighting.ambientLight = new Color(0.4f, 0.38f, 0.46f);

        var key = new GameObject("KeyLight").AddComponent<Light>();
        key.type = LightType.Directional;
        key.color = new Color(1f, 0.96f, 0.9f);
        key.intensity = 0.7f;
        key.transform.localEulerAngles = new Vector3(35, 25, 0);
        var fill = new GameObject("FillLight").AddComponent<Light>();
        fill.type = LightType.Directional;
        fill.color = new Color(0.75f, 0.8f, 1f);
        fill.intensity = 0.22f;
        fill.transform.localEulerAngles = new Vector3(10, -50, 0);
        var rim = new GameObject("RimLight").AddComponent<Light>();
        rim.type = LightType.Point;
        rim.color = new Color(1f, 0.85f, 0.95f);
        rim.intensity = 0.6f;
        rim.range = 6;
        rim.transform.position = new Vector3(0.8f, 2.6f, 1.2f);

        var floor = new Material(BuiltinShaders.Lit, "StageFloor");
        floor.SetColor("_Color", new Color(0.7f, 0.66f, 0.9f));
        AvatarRoom.Solid("Floor", Primitives.Plane(30, 30), floor, new Vector3(0, -0.12f, 0));
        var wall = new Material(BuiltinShaders.Lit, "StageWall");
        wall.SetColor("_Color", new Color(0.72f, 0.74f, 0.95f));
        // With a height of 12 centred on y = 5 the wall reaches from -1 to 11, so its lower edge
        // is hidden beneath the floor at -0.12.
        AvatarRoom.Solid("Wall", Primitives.Box(new Vector3(30, 12, 0.2f)), wall, new Vector3(0, 5, 4f));
        var pedestal = new Material(BuiltinShaders.Lit, "Pedestal");
        pedestal.SetColor("_Color", new Color(1f, 0.86f, 0.5f));
        // A height of 0.12 centred on -0.06 puts the top at y = 0, where the child stands, and the
        // bottom at -0.12, level with the floor. Changing the height means moving both this centre
        // and the floor.
        AvatarRoom.Solid("Pedestal", Primitives.Cylinder(0.62f, 0.12f, 40), pedestal, new Vector3(0, -0.06f, 0));
        var rimMat = new Material(BuiltinShaders.Lit, "PedestalRim");
        rimMat.SetColor("_Color", new Color(1f, 0.6f, 0.5f));
        // The ring's radius of 0.62 repeats that of the pedestal, so the tube runs along its upper
        // edge; the two values have to change together.
        AvatarRoom.Solid("PedestalRim", Shapes3D.Torus(0.62f, 0.035f, 40, 8), rimMat, new Vector3(0, 0.0f, 0));
    }

    // --- UI ------------------------------------------------------------------------------------------------------

    private const float PanelWidth = 640, PanelHeight = 900, TabHeight = 84, PagePadding = 24;

    /// <summary>
    /// The same vector serves as both anchors and as pivot, so the panel hangs from a corner of the
    /// canvas and position is the gap to it. For example, (1, 1) with (-36, -36) keeps the right
    /// panel's top right corner 36 units in from both edges.
    /// </summary>
    private static RectTransform Panel(Transform canvas, string name, Vector2 anchor, Vector2 position)
    {
        var bg = UiFactory.CreatePanel(name, canvas, PanelColor);
        bg.rectTransform.Set(anchor, anchor, anchor, position, new Vector2(PanelWidth, PanelHeight));
        return bg.rectTransform;
    }

    /// <summary>
    /// Searches the parts first, then eyes, skin tones and skin details, and returns the first
    /// sprite with that name, so a name used twice resolves to the earlier group. An unknown name
    /// gives null, and the tab is then built with a picture that has no sprite. The full scan runs
    /// once per tab, while the editor is built.
    /// </summary>
    private static Sprite? Icon(AvatarCatalogue catalogue, string name)
    {
        foreach (var db in catalogue.parts.Values)
            foreach (var items in db.itemsDatabases)
                foreach (var info in items.items)
                    if (info.sprite?.Name == name) return info.sprite;
        foreach (var e in catalogue.eyes.eyesData) if (e.sprite?.Name == name) return e.sprite;
        foreach (var b in catalogue.skin.skinBaseData) if (b.sprite?.Name == name) return b.sprite;
        foreach (var d in catalogue.skin.skinDetailData) if (d.sprite?.Name == name) return d.sprite;
        return null;
    }

    /// <summary>
    /// Returns the buttons in the order of the input, which WireTabs turns into page indices. The
    /// picture child must keep the name "Icon", because WireTabs finds it by that name when it
    /// recolours a tab.
    /// </summary>
    private static List<Button> Tabs(RectTransform panel, (string label, Sprite? icon)[] tabs)
    {
        var row = UiFactory.Rect("Tabs", panel);
        row.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(-28, TabHeight));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 6;
        layout.childForceExpandWidth = true;
        layout.childControlHeight = true;
        var buttons = new List<Button>();
        foreach (var (label, icon) in tabs)
        {
            var b = UiFactory.CreateButton("Tab_" + label, row, "", CustomColors.disabledButtonColor, new Vector2(80, TabHeight));
            // CreateButton brings its own text, which is hidden because the tab shows a picture;
            // the lookup passes true so that an inactive text would be found as well.
            b.GetComponentInChildren<Text>(true)!.gameObject.SetActive(false);
            var picture = UiFactory.CreateImage("Icon", b.transform, icon, Color.white);
            picture.rectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0, 4), new Vector2(-18, -18));
            picture.preserveAspect = true;
            // The picture lies over the button, so it is taken out of pointer hits and presses
            // land on the button's own graphic.
            picture.raycastTarget = false;
            buttons.Add(b);
        }
        return buttons;
    }

    private static void WireTabs(List<Button> tabs, List<GameObject> pages, Action<int> open)
    {
        // Repaints the whole row rather than just the old and new tab, so no record of the
        // previous choice is needed.
        void Paint(int chosen)
        {
            for (int i = 0; i < tabs.Count; i++)
            {
                tabs[i].image!.color = i == chosen ? CustomColors.enabledButtonColor : CustomColors.disabledButtonColor;
                tabs[i].transform.Find("Icon")!.GetComponent<Image>()!.color = i == chosen ? CustomColors.enabledIconColor : CustomColors.disabledIconColor;
            }
        }
        for (int i = 0; i < tabs.Count; i++)
        {
            // The handlers run after the loop has ended and a for loop has one shared counter, so
            // without this copy all tabs would open index tabs.Count.
            int index = i;
            tabs[i].onClick.AddListener(() => { open(index); Paint(index); });
        }
        // Colours the first tab without calling open, so which page is visible at the start has to
        // be arranged elsewhere, as BuildEditor does for the head pages.
        Paint(0);
    }

    /// <summary>
    /// Both members refer to the same page object: root is used to switch it on and off or to
    /// parent slots, body to lay widgets out inside it.
    /// </summary>
    private sealed record PageParts(GameObject root, RectTransform body);

    private static PageParts Page(RectTransform panel, string name, string title)
    {
        var page = UiFactory.Rect(name, panel);
        // The page stretches with the panel and leaves room for the tabs. In a 640 by 900 panel it
        // is 640 - 48 = 592 wide and 900 - 124 = 776 high, with its centre 50 below the panel's.
        // It therefore starts 112 below the panel's top, 14 under the tabs, which end at 98.
        page.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0, -TabHeight / 2 - 8), new Vector2(-2 * PagePadding, -TabHeight - 40));
        var label = UiFactory.CreateLabel("Title", page, title, 44, Ink, TextAnchor.MiddleLeft, bold: true);
        label.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(-140, 70));
        return new PageParts(page.gameObject, page);
    }

    /// <summary>A grid of item buttons in the page; <paramref name="row"/> stacks grids under each other.</summary>
    private static void Caption(PageParts page, string text, float top)
    {
        // Places a single line of text and no grid. The label spans the page, and top is its upper
        // edge measured from the page's upper edge, so values are negative and it ends at top -
        // 50.
        var label = UiFactory.CreateLabel(text, page.body, text, 34, Ink, TextAnchor.MiddleLeft);
        label.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(0, 50));
    }

    /// <summary>
    /// An explicit top overrides row. Otherwise row 0 starts at -84, below the title, and row 1
    /// with the default cells at -84 - (344 + 30) = -458. The parameter rows just sizes the
    /// rectangle: the layout fixes the column count, so further items continue in rows below it.
    /// Three cells of 172 with two gaps take 544 and four of 124 with three gaps take 538, both
    /// within the page's 592.
    /// </summary>
    private static RectTransform Grid(PageParts page, string name, int row, int rows = 2, int columns = 3, float cell = 172, float? top = null)
    {
        var grid = UiFactory.Rect(name, page.body);
        top ??= -84 - row * (cell * rows + 30);
        grid.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, top.Value), new Vector2(0, cell * rows + 16));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(cell, cell);
        layout.spacing = new Vector2(14, 14);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = columns;
        return grid;
    }

    private static Button RandomButton(PageParts page)
    {
        var b = UiFactory.CreateButton("Random", page.body, "Random", new Color(0.55f, 0.45f, 0.95f), new Vector2(180, 70));
        b.GetComponent<RectTransform>()!.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(0, 0), new Vector2(180, 70));
        var text = b.GetComponentInChildren<Text>(true)!;
        text.resizeTextMaxSize = 32;
        text.rectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0, 4), new Vector2(-16, -8));
        return b;
    }

    /// <summary>
    /// The type parameter lets hair, hats and glasses use their own classes while sharing this
    /// wiring. The prefix loses its underscore in the object's name, "HAIR_" giving "Slot_HAIR",
    /// but is stored unchanged in partPrefix. A null slider marks a page without a colour choice.
    /// </summary>
    private static T Slot<T>(PageParts page, EditorKit kit, string prefix, PartDatabase database, ColorSlider? slider) where T : PartCustomization, new()
    {
        var slot = GameObject.Create("Slot_" + prefix.TrimEnd('_'), page.root.transform).AddComponent<T>();
        slot.partPrefix = prefix;
        slot.partDatabase = database;
        slot.itemButton = kit.ItemButton;
        slot.newItemButtonsParent = Grid(page, "Items", 0);
        slot.randomPartButton = RandomButton(page);
        slot.colorSlider = slider;
        return slot;
    }

    private static ColorSlider ColourSlider(PageParts page, string label, GradientData gradient)
    {
        var caption = UiFactory.CreateLabel(label, page.body, label, 34, Ink, TextAnchor.MiddleLeft);
        caption.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(0, 50));
        var root = UiFactory.Rect(label + " Slider", page.body);
        root.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(-20, 84));
        // A fully transparent image gives the slider a graphic over its whole 84 high band, so a
        // finger need not hit the strip or the handle exactly.
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var strip = UiFactory.Rect("Strip", root).gameObject.AddComponent<RawImage>();
        strip.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(-44, 40));
        strip.raycastTarget = false;
        var area = UiFactory.Rect("Handle Slide Area", root);
        // Inset by the same 44 as the strip, so the handle's centre travels from one end of the
        // colours to the other. On a 592 wide page the slider is 572 and both are 528 wide.
        // Changing one inset alone would let the handle drift from the colour beneath it.
        area.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-44, 0));
        var handle = UiFactory.CreateImage("Handle", area, UiSprites.Knob, Color.white);
        handle.rectTransform.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0.5f), Vector2.Zero, new Vector2(76, 0));
        handle.preserveAspect = true;
        var slider = root.gameObject.AddComponent<ColorSlider>();
        slider.targetGraphic = handle;
        slider.handleRect = handle.rectTransform;
        slider.colorImage = strip;
        slider.gradientData = gradient;
        slider.useAlpha = false;
        return slider;
    }

    private static Slider FaceSlider(PageParts page, string label, int index)
    {
        // A block is a 50 high caption and, 52 below its top, an 84 high slider: 136 in all, which
        // leaves 14 before the next one. Index 3 starts at -550 and ends at -686, inside the 776
        // high page; an index 4 would end at -836 and run out of it.
        float y = -100 - index * 150;
        var caption = UiFactory.CreateLabel(label, page.body, label, 36, Ink, TextAnchor.MiddleLeft);
        caption.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(0, 50));
        var slider = UiFactory.CreateSlider(label + " Slider", page.body, 0, 1, new Color(0.55f, 0.45f, 0.95f));
        slider.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, y - 52), new Vector2(-20, 84));
        return slider;
    }

    /// <summary>Shows "Saved!" for a moment after the save button.</summary>
    private sealed class SavedNotice : Behaviour
    {
        /// <summary>
        /// Seconds until the notice hides, counted down in Update.
        /// </summary>
        private float _left;
        /// <summary>
        /// Pressing save again while the notice is visible restarts the 1.5 seconds instead of
        /// adding to them.
        /// </summary>
        public void Show() { gameObject.SetActive(true); _left = 1.5f; }
        protected override void Update()
        {
            // Unscaled time keeps the countdown running even when the game's time scale is zero.
            _left -= Time.unscaledDeltaTime;
            if (_left <= 0) gameObject.SetActive(false);
        }
    }
}

/// <summary>The templates of the editor's item button and colour swatch.</summary>
internal sealed class EditorKit
{
    public readonly ItemButton ItemButton;
    public readonly ColorButton Swatch;

    /// <summary>Made once per run: the templates live outside every scene.</summary>
    public static EditorKit Current => Runtime.Current.GetOrAddService(static () => new EditorKit());

    private EditorKit()
    {
        // The swatch has to exist before the item button, which stores it as its
        // colorButtonPrefab; in the other order that reference would be null.
        Swatch = Templates.BuildDetached(BuildSwatch).GetComponent<ColorButton>()!;
        ItemButton = Templates.BuildDetached(() => BuildItemButton(Swatch)).GetComponent<ItemButton>()!;
    }

    private static GameObject BuildSwatch()
    {
        var sprites = SwatchSprites.Current;
        var root = UiFactory.CreateImage("Swatch", null!, UiSprites.Circle, new Color(0.25f, 0.2f, 0.35f));
        root.rectTransform.sizeDelta = new Vector2(46, 46);
        root.raycastTarget = true;
        var outline = root.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(1f, 0.75f, 0.1f, 1f);
        outline.effectDistance = new Vector2(4, 4);
        outline.enabled = false;
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = root;
        // The layers take no pointer hits, so a press on the coloured area goes to the root, which
        // is the button's graphic.
        Image Part(string name, Sprite sprite, bool shown)
        {
            var img = UiFactory.CreateImage(name, root.transform, sprite, Color.white);
            img.rectTransform.Fill(4);
            img.raycastTarget = false;
            img.gameObject.SetActive(shown);
            return img;
        }
        var swatch = root.gameObject.AddComponent<ColorButton>();
        swatch.outline = outline;
        swatch.button = button;
        // The full disc comes first and the sectors are drawn over it. With two colours the half
        // covers one side; with three, the thirds cover 240 degrees and the first colour shows
        // through in the remaining 120. Creating ColorOne later would hide the others.
        swatch.colorOneImage = Part("ColorOne", UiSprites.Circle, true);
        swatch.colorTwoImage = Part("ColorTwo", sprites.Half, false);
        swatch.colorThreeImageOne = Part("ColorThreeOne", sprites.ThirdA, false);
        swatch.colorThreeImageTwo = Part("ColorThreeTwo", sprites.ThirdB, false);
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    private static GameObject BuildItemButton(ColorButton swatch)
    {
        var root = UiFactory.CreateImage("ItemButton", null!, UiSprites.RoundedRect, Color.white);
        root.raycastTarget = true;
        // Equal to Grid's default cell size; the skin page uses cells of 124, where the grid
        // layout decides the size instead.
        root.rectTransform.sizeDelta = new Vector2(172, 172);
        var chosen = UiFactory.CreateImage("Chosen", root.transform, UiSprites.Frame, new Color(1f, 0.62f, 0.15f));
        chosen.rectTransform.Fill(-4);
        chosen.raycastTarget = false;
        var icon = UiFactory.CreateImage("Icon", root.transform, null, Color.white);
        icon.rectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0, 10), new Vector2(-36, -36));
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        var text = UiFactory.CreateLabel("Text", root.transform, "", 28, AvatarEditorScene.Ink);
        text.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(160, 36));
        text.gameObject.SetActive(false);
        var group = UiFactory.Rect("Colors", root.transform);
        // The pivot is at the bottom, so the row reaches from 28 below the button's lower edge to
        // 26 above it. Swatches 46 high fit in its 54.
        group.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, -28), new Vector2(0, 54));
        var layout = group.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 8;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        group.gameObject.SetActive(false);
        var toggle = root.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = root;
        // As the toggle's graphic, the frame is shown by the toggle's own state and needs no code
        // here.
        toggle.graphic = chosen;
        // Copies the default colours and replaces the disabled one, so a button that cannot be
        // pressed gets a pale warm tint.
        toggle.colors = ColorBlock.defaultColorBlock with { disabledColor = new Color(1f, 0.95f, 0.8f, 1f) };
        var item = root.gameObject.AddComponent<ItemButton>();
        item.toggle = toggle;
        item.itemImage = icon;
        item.itemText = text;
        item.colorButtonsGroup = group.gameObject;
        item.colorButtonPrefab = swatch;
        root.gameObject.SetActive(false);
        return root.gameObject;
    }
}

/// <summary>The half and third discs of the swatches.</summary>
internal sealed class SwatchSprites
{
    public static SwatchSprites Current => Runtime.Current.GetOrAddService(static () => new SwatchSprites());
    public readonly Sprite Half, ThirdA, ThirdB;

    private SwatchSprites()
    {
        // Angles are in degrees from the +x axis towards +y. The half covers the side with
        // positive x; the thirds leave 330 to 90 free, which is where the full disc beneath them
        // stays visible.
        Half = Sector("SwatchHalf", -90, 90);
        ThirdA = Sector("SwatchThirdA", 90, 210);
        ThirdB = Sector("SwatchThirdB", 210, 330);
    }

    private static Sprite Sector(string name, float from, float to)
    {
        const int n = 64;
        var t = new Texture2D(n, n, name);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Measures from the pixel's centre, so columns 0 and 63 give -31.5 and 31.5 and
                // the disc is symmetrical.
                float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                float a = MathF.Atan2(dy, dx) * 180f / MathF.PI;
                // Atan2 yields -180 to 180, while a sector may run past 180. For the sector from
                // 210 to 330, a pixel at -60 becomes 300 and lies inside; for the half, -170
                // becomes 190 and stays outside.
                if (a < from) a += 360;
                // Compares squared lengths against a radius of 31, which leaves a clear margin of
                // one pixel at the texture's edge. Both angle limits are inclusive, so
                // neighbouring sectors leave no gap between them.
                bool inside = dx * dx + dy * dy <= (n / 2f - 1) * (n / 2f - 1) && a >= from && a <= to;
                t.SetPixel(x, y, inside ? Color.white : Color.clear);
            }
        t.Apply();
        return Sprite.Create(t, name: name);
    }
}
