/*
 * Furnishes the avatar editor's stage around a child and a canvas that already exist. Furnish runs
 * from top to bottom: it gathers the lights into switchable rigs, builds the scrolling strips and
 * carpet, adds turning, the menu rows and the page strips, and returns the pieces as Parts.
 * Private helpers make the widgets, while AvatarPresets supplies the faces, the blink and the
 * moves as data. Order matters, because lights and pedestals are found by searching the scene, and
 * the scrolling list must be full before the moves copy it. Later page clicks go through the local
 * function Open.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Avatar.Character;
using LetterTrail.Game.Avatar.Common;
using LetterTrail.Game.Avatar.Customization;
using LetterTrail.Game.Avatar.Pages;
using LetterTrail.Game.Avatar.Room;

namespace LetterTrail.Game.Scenes.Avatar;

/// <summary>
/// The editor's room: turn buttons, drag and keys that turn the child, three light presets (the "Disco"
/// one blooms the neon strips), scrolling neon and carpet, the expressions and moves pages with their
/// menu row, and the buttons to the other avatar scenes.
/// </summary>
public static class AvatarRoom
{
    /// <summary>
    /// The order is a contract: the index picks the menu button, the icon in LightIcon and the
    /// entry in lightsData. With fewer than three names, Furnish would fail on lightButtons[2].
    /// </summary>
    public static readonly string[] LightPresets = { "Day", "Night", "Disco" };

    /// <summary>
    /// Hands the finished controllers to the caller, so that it need not search the scene for them.
    /// The scrolling array holds the two neon strips first and the carpet last.
    /// </summary>
    public sealed record Parts(RoomControler room, CharacterRotate rotate, LightsSwitcher lights, BloomEffect bloom,
        ExpressionsController expressions, AnimationController moves, ButtonsEffect pageRow, ButtonsEffect lightRow, OffsetMaterial[] scrolling);

    /// <summary>
    /// Call it once the stage has its lights and pedestal, since both are looked up in the scene
    /// and anything added later is missed. A second call in the same scene would sweep the night
    /// and disco lights into a new day rig.
    /// </summary>
    public static Parts Furnish(GameObject kid, AvatarEditorScene.EditorParts editor, bool withSceneLinks = true)
    {
        var canvas = editor.canvas.transform;
        var camera = Camera.main ?? EngineObject.FindFirstObjectOfType<Camera>(true)!;

        // Lights: the stage's own lights make the day; night and disco are rigs of their own.
        var day = new GameObject("Lights_Day");
        // The search includes inactive lights and has to run before the night and disco rigs are
        // filled, or their lights would end up in the day rig too. Passing true keeps the world
        // pose of the lights while their parent changes.
        foreach (var l in EngineObject.FindObjectsOfType<Light>(true)) l.transform.SetParent(day.transform, true);
        var night = new GameObject("Lights_Night");
        AddLight(night, LightType.Directional, new Color(0.55f, 0.62f, 1f), 0.35f, new Vector3(40, -20, 0), Vector3.Zero);
        AddLight(night, LightType.Point, new Color(1f, 0.85f, 0.55f), 0.9f, Vector3.Zero, new Vector3(-1.2f, 2.2f, -1f), 5);
        // Night and disco start switched off, which leaves the day rig as the one that lights the
        // room at first.
        night.SetActive(false);
        var disco = new GameObject("Lights_Disco");
        AddLight(disco, LightType.Directional, new Color(0.9f, 0.6f, 1f), 0.25f, new Vector3(30, 10, 0), Vector3.Zero);
        AddLight(disco, LightType.Point, new Color(1f, 0.2f, 0.7f), 1.6f, Vector3.Zero, new Vector3(-1.4f, 1.8f, -0.8f), 5);
        AddLight(disco, LightType.Point, new Color(0.2f, 0.8f, 1f), 1.6f, Vector3.Zero, new Vector3(1.4f, 1.8f, -0.8f), 5);
        disco.SetActive(false);

        var bloom = camera.gameObject.AddComponent<BloomEffect>();
        // Bloom starts off to match the day preset; of the three entries in lightsData, just the
        // disco one asks for it.
        bloom.enabled = false;

        // Neon strips along the wall and a carpet under the child; both scroll with the moves.
        var neonTexture = AvatarArt.Stripes("NeonStripes", new[] { Color.white, new Color(0.35f, 0.35f, 0.35f) }, 6);
        var scrolling = new List<OffsetMaterial>();
        for (int i = 0; i < 2; i++)
        {
            var neon = new Material(BuiltinShaders.LitAlt, "Neon");
            // The emission colours go above 1 so that the strips are bright enough to bloom. The
            // base colour needs ordinary values, so it is the same colour divided by the peak of
            // 4: (4, 0.6, 3.2) becomes (1, 0.15, 0.8).
            var hot = i == 0 ? new Color(4f, 0.6f, 3.2f) : new Color(0.5f, 2.6f, 4f);
            neon.SetColor("_BaseColor", new Color(hot.r / 4f, hot.g / 4f, hot.b / 4f));
            neon.SetTexture("_BaseMap", neonTexture);
            neon.SetTexture("_EmissiveColorMap", neonTexture);
            neon.SetColor("_EmissionColorHDRP", hot);
            neon.EnableKeyword("_Emission");
            // The index stacks the strips half a unit apart: NeonStrip1 hangs at height 1.55 and
            // NeonStrip2 at 2.05.
            var strip = Solid("NeonStrip" + (i + 1), Primitives.Box(new Vector3(7f, 0.09f, 0.06f)), neon, new Vector3(0, 1.55f + i * 0.5f, 3.85f));
            var o = strip.gameObject.AddComponent<OffsetMaterial>();
            o.tiling = new Vector2(1, 6);
            scrolling.Add(o);
        }
        var carpetTexture = AvatarArt.Stripes("CarpetStripes", new[] { new Color(0.95f, 0.8f, 1f), new Color(0.8f, 0.68f, 0.98f) }, 8);
        var carpetMat = new Material(BuiltinShaders.Lit, "Carpet");
        carpetMat.SetTexture("_MainTex", carpetTexture);
        var carpet = Solid("Carpet", Primitives.Plane(3.2f, 8f), carpetMat, new Vector3(0, -0.115f, 1.6f));
        var carpetScroll = carpet.gameObject.AddComponent<OffsetMaterial>();
        carpetScroll.tiling = new Vector2(1, 4);
        // The carpet joins the same list as the strips, so one chosen move drives the wall and the
        // floor together.
        scrolling.Add(carpetScroll);

        // Turning: the child and the pedestal it stands on.
        var roomObject = new GameObject("RoomControler");
        var room = roomObject.AddComponent<RoomControler>();
        // The pedestal is matched by the start of its object name, so renaming it would leave it
        // standing still while the child turns, with no error.
        var turned = new List<Transform> { kid.transform };
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>(true))
            if (r.Name.StartsWith("Pedestal", StringComparison.Ordinal)) turned.Add(r.transform);
        room.elementsToRotate = turned.ToArray();
        room.rotateSpeed = 90f;
        room.leftButton = TurnButton(canvas, "TurnLeft", -1);
        room.rightButton = TurnButton(canvas, "TurnRight", 1);
        var rotate = kid.AddComponent<CharacterRotate>();
        rotate.cursorTexture = RotateCursor();
        // Dragging goes through the same RoomControler as the buttons, which is why the room is
        // set up first.
        rotate.roomControler = room;
        rotate.rotateSpeed = 0.5f;

        // Light presets in a menu row of their own.
        var lightRow = Row(canvas, "LightsRow", new Vector2(-262, -300), LightPresets.Length, 104);
        // Select passes the position in LightPresets along with the name, so a button and its icon
        // cannot drift apart.
        var lightButtons = LightPresets.Select((n, i) => Menu(lightRow.rect, n, LightIcon(i))).ToArray();
        var lightsObject = new GameObject("LightsSwitcher");
        var switcher = lightsObject.AddComponent<LightsSwitcher>();
        switcher.bloomEffect = bloom;
        // The entries pair with lightButtons by position: 0 is day, 1 is night, 2 is disco. An
        // entry ties together the button, the bloom switch, the ambient colour and the rig to
        // activate.
        switcher.lightsData = new[]
        {
            new LightData { menuButton = lightButtons[0], enableBloom = false, environmentColor = new Color(0.4f, 0.38f, 0.46f), objectToActivate = day },
            new LightData { menuButton = lightButtons[1], enableBloom = false, environmentColor = new Color(0.1f, 0.1f, 0.2f), objectToActivate = night },
            new LightData { menuButton = lightButtons[2], enableBloom = true, environmentColor = new Color(0.2f, 0.05f, 0.25f), objectToActivate = disco },
        };
        var lightEffect = Effect(lightRow, lightButtons);

        // The pages: dressing (the side panels), faces and moves.
        var pageRow = Row(canvas, "PagesRow", new Vector2(262, -300), 3, 104);
        // The position in this array is the page number that Open receives, and it also selects
        // the icon.
        var pageButtons = new[] { Menu(pageRow.rect, "Dress", PageIcon(0)), Menu(pageRow.rect, "Faces", PageIcon(1)), Menu(pageRow.rect, "Moves", PageIcon(2)) };
        var kit = EditorKit.Current;
        var facesContent = Strip(canvas, "FacesPage");
        // The page works while its content is hidden (the blink), so it sits outside it.
        var expressionsObject = new GameObject("ExpressionsController");
        var expressions = expressionsObject.AddComponent<ExpressionsController>();
        expressions.kid = kid;
        expressions.buttonPrefab = kit.ItemButton;
        // Five faces of 96 with four gaps of 8 take 512 units, which fits in one line of the 560
        // wide strip.
        expressions.buttonsParent = StripGrid(facesContent, 96);
        expressions.faceExpressionDatabase = AvatarPresets.Expressions;
        expressions.contentObject = facesContent;
        expressions.blinkAnimationClip = AvatarPresets.Blink();

        var movesContent = Strip(canvas, "MovesPage");
        var movesGrid = StripGrid(movesContent, 150);
        var moves = new GameObject("AnimationController").AddComponent<AnimationController>();
        moves.animator = kid.GetComponent<Animator>();
        // ToArray takes a snapshot, so a material added to the list after this line would not
        // follow the moves.
        moves.offsetMaterials = scrolling.ToArray();
        moves.contentObject = movesContent;
        // One button is made for each entry of AvatarPresets.Moves, so a new move needs no change
        // here. Its trigger name has to exist in the child's animator, and its speed says how the
        // strips and carpet scroll.
        moves.animationStructures = AvatarPresets.Moves.Select(m =>
        {
            var b = UiFactory.CreateButton("Move_" + m.trigger, movesGrid, m.label, new Color(0.55f, 0.45f, 0.95f), new Vector2(150, 96));
            b.GetComponentInChildren<Text>(true)!.resizeTextMaxSize = 30;
            return new AnimationStructure { button = b, triggerName = m.trigger, offsetSpeed = m.speed };
        }).ToArray();
        var pages = Effect(pageRow, pageButtons);
        // The two strips share one place on the canvas, so the other page is hidden before the
        // wanted one is shown. Page 0, dressing, has no strip here and just hides both.
        void Open(int page)
        {
            if (page == 1) { moves.Hide(); expressions.Show(); }
            else if (page == 2) { expressions.Hide(); moves.Show(); }
            else { expressions.Hide(); moves.Hide(); }
        }
        for (int i = 0; i < pageButtons.Length; i++)
        {
            // The copy is needed because a for loop has a single variable that the listeners would
            // share. Without it, a click would read the final value 3 and fall into the branch
            // that hides both pages.
            int page = i;
            pageButtons[i].button!.onClick.AddListener(() => Open(page));
        }

        // The links sit near the left and right edges, at x = -575 and x = 575 from the middle.
        // Passing false builds the same room without ways out to the other scenes.
        if (withSceneLinks)
        {
            SceneLink(canvas, "ToExample", "Walk", AvatarExampleScene.Name, new Vector2(-1230 / 2f + 40, 0));
            SceneLink(canvas, "ToDemo", "Friends", AvatarDemoScene.Name, new Vector2(1230 / 2f - 40, 0));
        }
        // Widgets exist before the pages and rows start; the editor's mediator stays the last root.
        editor.mediator.transform.SetAsLastSibling();
        return new Parts(room, rotate, switcher, bloom, expressions, moves, pages, lightEffect, scrolling.ToArray());
    }

    /// <summary>
    /// The angles are local to the rig and the position is in world space. The object name comes
    /// from the rig and the type, so the two disco point lights are both called Lights_Disco_Point
    /// and cannot be told apart by name.
    /// </summary>
    private static void AddLight(GameObject rig, LightType type, Color color, float intensity, Vector3 euler, Vector3 position, float range = 10)
    {
        var l = GameObject.Create(rig.Name + "_" + type, rig.transform).AddComponent<Light>();
        l.type = type;
        l.color = color;
        l.intensity = intensity;
        l.range = range;
        l.transform.localEulerAngles = euler;
        l.transform.position = position;
    }

    internal static MeshRenderer Solid(string name, Mesh mesh, Material material, Vector3 position)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        r.transform.position = position;
        return r;
    }

    /// <summary>
    /// The side is -1 for left and 1 for right; it serves as the sign of the x offset and picks the
    /// arrow. The label ignores raycasts so that a press lands on the circle, which carries the
    /// button.
    /// </summary>
    private static ContinuousButton TurnButton(Transform canvas, string name, int side)
    {
        var img = UiFactory.CreateImage(name, canvas, UiSprites.Circle, CustomColors.enabledButtonColor);
        img.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(side * 222, -175), new Vector2(110, 110));
        var label = UiFactory.CreateLabel("Arrow", img.transform, side < 0 ? "<" : ">", 64, Color.white, TextAnchor.MiddleCenter, bold: true);
        label.rectTransform.Fill();
        label.raycastTarget = false;
        var b = img.gameObject.AddComponent<ContinuousButton>();
        b.targetGraphic = img;
        return b;
    }

    /// <summary>
    /// Keeps the marker next to its row, because Effect needs both after the buttons have been
    /// added.
    /// </summary>
    private sealed record RowParts(RectTransform rect, Image marker);

    /// <summary>
    /// Builds an empty column that is sized for its buttons in advance. Three cells of 104 give a
    /// height of 3 x 118 = 354, while the buttons and their two gaps need 340, so centring leaves 7
    /// above and 7 below.
    /// </summary>
    private static RowParts Row(Transform canvas, string name, Vector2 position, int count, float cell)
    {
        var rect = UiFactory.Rect(name, canvas);
        rect.Place(new Vector2(0.5f, 1), position, new Vector2(cell + 16, count * (cell + 14)));
        // The marker is created before the buttons, so it is the first sibling and is drawn behind
        // them.
        var marker = UiFactory.CreateImage("Marker", rect, UiSprites.RoundedRect, new Color(1f, 0.75f, 0.25f, 1f));
        // Starts the marker on the first button: with a cell of 104 its centre is 59 below the
        // top, which is the margin of 7 plus half a button. Being 14 larger than the cell, it
        // shows as a border of 7 around the button.
        marker.rectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(0, -cell / 2 - 7), new Vector2(cell + 14, cell + 14));
        marker.raycastTarget = false;
        var layout = rect.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 14;
        layout.childAlignment = TextAnchor.MiddleCenter;
        // The layout only positions the buttons; their size stays the one that Menu sets.
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        var ignore = marker.gameObject.AddComponent<LayoutElement>();
        // Without this the layout would treat the marker as another item and push the buttons down
        // by a slot.
        ignore.ignoreLayout = true;
        return new RowParts(rect, marker);
    }

    private static MenuButton Menu(RectTransform row, string name, Sprite icon)
    {
        var bg = UiFactory.CreateImage("Menu_" + name, row, UiSprites.RoundedRect, CustomColors.enabledButtonColor);
        // This size has to equal the cell given to Row, 104 for both rows, or the marker and the
        // spacing no longer fit the buttons.
        bg.rectTransform.sizeDelta = new Vector2(104, 104);
        var image = UiFactory.CreateImage("Icon", bg.transform, icon, CustomColors.enabledIconColor);
        // The icon stretches with the button but is 40 smaller, so 64 by 64, and sits 10 higher to
        // leave room for the label.
        image.rectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0, 10), new Vector2(-40, -40));
        image.preserveAspect = true;
        image.raycastTarget = false;
        var label = UiFactory.CreateLabel("Label", bg.transform, name, 22, Color.white, TextAnchor.LowerCenter, bold: true);
        label.rectTransform.Fill(6);
        label.raycastTarget = false;
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        var menu = bg.gameObject.AddComponent<MenuButton>();
        menu.button = button;
        menu.icon = image;
        return menu;
    }

    /// <summary>
    /// Goes on the row itself and takes the finished buttons, so it is called after the Menu calls
    /// of that row.
    /// </summary>
    private static ButtonsEffect Effect(RowParts row, MenuButton[] buttons)
    {
        var effect = row.rect.gameObject.AddComponent<ButtonsEffect>();
        effect.menuButtons = buttons;
        effect.markerImageTransform = row.marker.transform;
        effect.duration = 0.5f;
        // A small bounce: the scale begins at 0.9, overshoots to 1.06 at 0.7 of the curve and
        // settles at exactly 1, so the button ends at its normal size.
        effect.scaleCurve = new AnimationCurve(new Keyframe(0, 0.9f, 0, 3f), new Keyframe(0.7f, 1.06f), new Keyframe(1, 1f));
        return effect;
    }

    private static GameObject Strip(Transform canvas, string name)
    {
        var panel = UiFactory.CreatePanel(name, canvas, new Color(1f, 1f, 1f, 0.78f));
        panel.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 225), new Vector2(560, 130));
        // Hidden from the start, since the room opens on the dressing page, where neither strip is
        // wanted.
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    private static RectTransform StripGrid(GameObject strip, float cell)
    {
        var grid = UiFactory.Rect("Buttons", strip.transform);
        grid.Fill(12);
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        // The height is capped at 120 while the width is not: a cell of 96 stays square, and a
        // cell of 150 becomes 150 by 120.
        layout.cellSize = new Vector2(cell, Math.Min(cell, 120));
        layout.spacing = new Vector2(8, 8);
        layout.childAlignment = TextAnchor.MiddleCenter;
        return grid;
    }

    private static void SceneLink(Transform canvas, string name, string label, string scene, Vector2 position)
    {
        var b = UiFactory.CreateButton(name, canvas, label, new Color(0.3f, 0.62f, 0.95f), new Vector2(200, 96));
        b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(position.X, 90), new Vector2(200, 96));
        var loader = b.gameObject.AddComponent<LetterTrail.Game.Avatar.Common.SceneLoader>();
        loader.sceneName = scene;
        // The loader sits on the button's own object, and the click calls its Load with the scene
        // name stored above.
        b.onClick.AddListener(loader.Load);
    }

    /// <summary>
    /// Draws the cursor pixel by pixel, so that no image file is needed.
    /// </summary>
    private static Texture2D RotateCursor()
    {
        const int n = 32;
        var t = new Texture2D(n, n, "RotateCursor");
        var ink = new Color(0.25f, 0.18f, 0.45f, 1f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Texture rows run bottom-up in icon space: a ring with an arrow head, the hot spot at the top-left.
                float dx = x - 18, dy = y - 14;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // The ring is a band between radius 8 and 12 around (18, 14), with the quarter
                // where dx and dy are both positive left open. Pixel (19, 23) is about 9.1 from
                // the centre but lies in that quarter, so it stays clear.
                bool ring = d > 8 && d < 12 && !(dx > 0 && dy > 0);
                bool head = y >= 14 && y <= 24 && x >= 24 && x - 24 <= 24 - y + 14 - 4;
                // Counts steps from pixel (0, 31), the top-left corner. Pixel (2, 28) gives 2 + 3
                // = 5 and is white, while (3, 28) gives 6 and is not.
                bool tip = x + (n - 1 - y) < 6;
                t.SetPixel(x, y, ring || head ? ink : tip ? Color.white : Color.clear);
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// The function returns 0 for the single colour in the array and -1 for points outside the
    /// shape. The sun is a disc with eight rays, because the absolute sine of four times the angle
    /// peaks eight times a turn. The moon is a disc with a second, shifted disc cut out of it.
    /// </summary>
    private static Sprite LightIcon(int preset) => AvatarArt.Icon("Icon_Light_" + LightPresets[preset], p => preset switch
    {
        0 => p.Length() < 0.3f ? 0 : (p.Length() < 0.55f && MathF.Abs(MathF.Sin(MathF.Atan2(p.Y, p.X) * 4)) > 0.7f) ? 0 : -1,
        1 => p.Length() < 0.5f && (p - new Vector2(0.22f, 0.15f)).Length() > 0.4f ? 0 : -1,
        _ => AvatarArt.Star(p, 0.6f, 0.26f) ? 0 : -1,
    }, new[] { preset == 0 ? new Color(1f, 0.8f, 0.2f) : preset == 1 ? new Color(0.75f, 0.8f, 1f) : new Color(1f, 0.3f, 0.85f) });

    /// <summary>
    /// The page number picks both the shape and its one colour; a number other than 0 or 1 gets the
    /// green star.
    /// </summary>
    private static Sprite PageIcon(int page) => AvatarArt.Icon("Icon_Page_" + page, p => page switch
    {
        0 => AvatarArt.Shirt(p, false),
        1 => AvatarArt.Face(p),
        _ => AvatarArt.Star(p, 0.6f, 0.3f) ? 0 : -1,
    }, new[] { page == 0 ? new Color(0.3f, 0.6f, 1f) : page == 1 ? new Color(1f, 0.8f, 0.6f) : new Color(0.4f, 0.85f, 0.5f) });
}

/// <summary>The authored presets of the pages: expressions, the blink and the moves.</summary>
public static class AvatarPresets
{
    /// <summary>
    /// The speed is the scroll given to the strips and carpet: Wave is done on the spot and leaves
    /// them still, and Run scrolls twice as fast as Walk.
    /// </summary>
    public static readonly (string label, string trigger, Vector2 speed)[] Moves =
    {
        ("Wave", "Wave", Vector2.Zero), ("Dance", "Dance", new Vector2(0, 0.25f)), ("Walk", "Walk", new Vector2(0, 0.5f)), ("Run", "Run", new Vector2(0, 1f)),
    };

    /// <summary>
    /// Built on the first request and then kept by the current runtime, so callers share one
    /// database and a change made to it is seen by the others.
    /// </summary>
    public static FaceExpressionDatabase Expressions => Runtime.Current.GetOrAddService(static () => BuildExpressions());

    private static FaceExpressionDatabase BuildExpressions()
    {
        var skin = new Color(1f, 0.84f, 0.72f);
        // Takes any number of shape and weight pairs. Calm passes none and gets an empty list,
        // which makes it the neutral face.
        FaceExpressionInfo Preset(string name, params (string shape, float value)[] values) => new()
        {
            blendshapeName = name,
            blendShapeIcon = AvatarArt.Icon("Icon_Face_" + name, AvatarArt.Face, new[] { skin }),
            blendshapeValues = values.Select(v => new BlendshapeValues { blendshapeName = v.shape, value = v.value }).ToList(),
        };
        return new FaceExpressionDatabase
        {
            Name = "FaceExpressions",
            faceExpressionInfo =
            {
                Preset("Calm"),
                Preset("Happy", ("FACE_Smile", 100)),
                Preset("Sad", ("FACE_Sad", 100), ("FACE_BrowUp", 40)),
                Preset("Wow", ("FACE_MouthOpen", 80), ("FACE_BrowUp", 100)),
                Preset("Cross", ("FACE_Angry", 100)),
            },
        };
    }

    /// <summary>A blink every 3.5 s: the eyes close and open again within 0.18 s.</summary>
    public static AnimationClip Blink()
    {
        // The clip stays at 0 for 3.3 s, closes the eyes by 3.39 s and opens them by 3.48 s. The
        // last key repeats the value of the first, so the loop restarts without a jump.
        var clip = new AnimationClip("Blink", 3.5f, WrapMode.Loop);
        clip.SetCurve("", "blendShape.FACE_Blink", new AnimationCurve(true,
            new Keyframe(0, 0), new Keyframe(3.3f, 0), new Keyframe(3.39f, 100), new Keyframe(3.48f, 0), new Keyframe(3.5f, 0)));
        return clip;
    }
}
