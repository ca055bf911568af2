/*
 * Builds a walkable room in which the child can be restyled at a mirror. Build creates camera,
 * lights, room, player, spawner, mirror copy and controls, then reuses
 * AvatarEditorScene.BuildEditor on the copy. The ring's interact event opens the mirror; the
 * "Done" button saves, closes the mirror and has the spawner rebuild the walking child from the
 * saved choice. The walking child and the copy are separate objects, linked by that saved data and
 * the shared catalogue. HideAtStart is created last, so it switches the copy and the editor canvas
 * off after the rest has been set up.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Avatar.Character;
using LetterTrail.Game.Avatar.Common;
using LetterTrail.Game.Avatar.Customization;
using LetterTrail.Game.Avatar.Example;

namespace LetterTrail.Game.Scenes.Avatar;

/// <summary>
/// The "AvatarExample" scene: the saved avatar walks a small room with on-screen controls (the keyboard
/// stands in on the desktop); standing in the glowing ring before the mirror and pressing interact
/// opens the editor on the mirror's copy; closing it saves and rebuilds the walking child.
/// </summary>
public static class AvatarExampleScene
{
    public const string Name = "AvatarExample";
    public const string GroundLayer = "Ground";
    public const int GroundLayerIndex = 8;

    /// <summary>
    /// The camera starts 3.4 behind the child on z, and the ring lies 3.6 ahead of it, 1.6 short of
    /// the back wall.
    /// </summary>
    public static readonly Vector3 PlayerStart = new(0, 0, -1.2f);
    public static readonly Vector3 CameraStart = new(0, 1.6f, -4.6f);
    public static readonly Vector3 RingPosition = new(0, 0, 2.4f);
    public const float RoomHalf = 4f;

    public static void Build(Scene scene)
    {
        // Gives the layer its name before anything refers to it: the controller's mask below is
        // looked up by this name, while BuildRoom uses the index.
        LayerMask.SetLayerName(GroundLayerIndex, GroundLayer);
        var catalogue = AvatarCatalogue.Current;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = false;
        cam.fieldOfView = 60;
        cam.clearFlags = CameraClear.SolidColor;
        cam.backgroundColor = new Color(0.16f, 0.12f, 0.26f);
        camGo.transform.position = CameraStart;
        camGo.transform.localEulerAngles = new Vector3(10, 0, 0);
        var bloom = camGo.AddComponent<BloomEffect>();
        bloom.threshold = 1f;
        SceneLighting.ambientLight = new Color(0.36f, 0.34f, 0.44f);
        var sun = new GameObject("KeyLight").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.95f, 0.88f);
        sun.intensity = 0.75f;
        sun.transform.localEulerAngles = new Vector3(45, 30, 0);
        var lamp = new GameObject("Lamp").AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.color = new Color(1f, 0.8f, 0.9f);
        lamp.intensity = 0.8f;
        lamp.range = 7;
        lamp.transform.position = new Vector3(0, 3f, 0);

        BuildRoom();

        // The walking child: the body moves, "Model" turns, "Character" is animated and receives the spawned parts.
        var template = Templates.BuildDetached(() => KidFactory.Build(catalogue));
        // The controller is obtained while the template still has its Animator and is then given
        // to the Animator of "Character", the one that moves the visible child.
        var controllerOfTemplate = KidAnimations.Controller(template);
        // Only the template's meshes and skeleton are used; its own state machine would animate an empty copy.
        EngineObject.DestroyImmediate(template.GetComponent<Animator>());
        var player = new GameObject("Player");
        player.transform.position = PlayerStart;
        var body = player.AddComponent<Rigidbody>();
        body.mass = 1f;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.62f;
        // Half of the height of 1.62, so the capsule's lowest point lies at the player's origin
        // and the feet meet the floor at y = 0.
        capsule.center = new Vector3(0, 0.81f, 0);
        var model = GameObject.Create("Model", player.transform);
        var character = GameObject.Create("Character", model.transform);
        // The child is built facing -z; the turned placement faces +z.
        character.transform.localEulerAngles = new Vector3(0, 180, 0);
        var animator = character.AddComponent<Animator>();
        animator.runtimeAnimatorController = controllerOfTemplate;
        var controller = player.AddComponent<SimpleCharacterController>();
        // Turning is applied to "Model" and not to "Character", so the half turn set on
        // "Character" above is left alone.
        controller.moveTransform = model.transform;
        controller.animator = animator;
        controller.walkSpeed = 2f;
        controller.runSpeed = 4f;
        controller.turnSpeed = 4f;
        controller.jumpForce = 250f;
        controller.jumpDelay = 0.15f;
        // Floor, alcove floor and toy box are put on this layer in BuildRoom. A new surface that
        // should count as ground needs it too; the ball and the walls are not on it.
        controller.groundLayer = LayerMask.GetMask(GroundLayer);

        var spawner = new GameObject("CharacterSpawner").AddComponent<CharacterSpawner>();
        spawner.baseCharacter = template;
        spawner.characterBase = character.transform;
        spawner.animator = animator;
        spawner.torsoDatabase = catalogue["TOR_"];
        spawner.legsDatabase = catalogue["LEG_"];
        spawner.feetDatabase = catalogue["FEET_"];
        spawner.handsDatabase = catalogue["HAND_"];
        spawner.fullTorsoDatabase = catalogue["FULL_"];
        spawner.torsoPropDatabase = catalogue["PROP_"];
        // The catalogue's indexer has one return type for all parts, so these three need a cast to
        // the object database. It throws here, during the build, if the catalogue holds another
        // kind under the prefix.
        spawner.hairDatabase = (PartObjectDatabase)catalogue["HAIR_"];
        spawner.capDatabase = (PartObjectDatabase)catalogue["CAP_"];
        spawner.glassesDatabase = (PartObjectDatabase)catalogue["GLASS_"];
        spawner.eyesDatabase = catalogue.eyes;
        spawner.skinDatabase = catalogue.skin;
        spawner.eyebrowsDatabase = catalogue["EYEB_"];

        camGo.AddComponent<CameraFollow>().objectToFollow = player.transform;

        // The glowing ring before the mirror.
        var ring = BuildRing();

        // The mirror's copy of the child, behind the glass, facing the room.
        var mirrorKid = KidFactory.Build(catalogue);
        mirrorKid.Name = "MirrorKid";
        // At z = 4.55 the copy stands between the pane at 3.95 and the front of the alcove's back
        // wall at 5.1. It keeps its built direction, -z, and so faces the room without a rotation.
        mirrorKid.transform.position = new Vector3(0, 0, RoomHalf + 0.55f);
        mirrorKid.SetActive(false);

        var controls = BuildControls(out var handler);
        // The handler is returned through an out parameter because BuildControls does not know the
        // player; the link is made here.
        handler.simpleCharacterController = controller;

        var editor = AvatarEditorScene.BuildEditor(mirrorKid);
        var close = UiFactory.CreateButton("CloseMirror", editor.canvas.transform, "Done", new Color(0.95f, 0.45f, 0.55f), new Vector2(220, 110));
        close.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(220, 110));

        var mirror = new GameObject("MirrorController").AddComponent<MirrorController>();
        mirror.mainCamera = cam;
        mirror.activatedFieldOfView = 30f;
        mirror.activatedYLocalPosition = 1.2f;
        mirror.zoomTime = 1f;
        mirror.mirrorCharacterModel = mirrorKid;
        mirror.editorCanvas = editor.canvas.gameObject;
        mirror.controllersCanvas = controls.gameObject;
        mirror.simpleCharacterController = controller;

        ring.onInteract.AddListener(mirror.ActivateMirror);
        // Saving is registered before the spawner's rebuild because the rebuild uses the saved
        // data; the other way round the walking child would come back in its previous clothes.
        close.onClick.AddListener(editor.mediator.SaveSettings);
        close.onClick.AddListener(mirror.DeactivateMirror);
        close.onClick.AddListener(spawner.SpawnSavedCharacter);

        // After the editor has set itself up on the mirror's copy, the mirror starts closed.
        var start = new GameObject("MirrorClosedAtStart").AddComponent<HideAtStart>();
        start.objects = new[] { mirrorKid, editor.canvas.gameObject };
    }

    private static void BuildRoom()
    {
        int ground = GroundLayerIndex;
        var floorTexture = AvatarArt.Stripes("FloorBoards", new[] { new Color(0.86f, 0.72f, 0.55f), new Color(0.8f, 0.65f, 0.48f) }, 10);
        var floorMat = new Material(BuiltinShaders.Lit, "RoomFloor");
        floorMat.SetTexture("_MainTex", floorTexture);
        // The first two numbers are the texture's tiling, so the boards repeat four times along
        // the second direction, and the last two are an offset of zero.
        floorMat.SetVector("_MainTex_ST", new Vector4(1, 4, 0, 0));
        // A slab 0.2 thick centred on -0.1 has its upper face at y = 0, the height that player,
        // ring and toys are placed against.
        var floor = AvatarRoom.Solid("Floor", Primitives.Box(new Vector3(2 * RoomHalf, 0.2f, 2 * RoomHalf)), floorMat, new Vector3(0, -0.1f, 0));
        floor.gameObject.layer = ground;
        floor.gameObject.AddComponent<BoxCollider>().size = new Vector3(2 * RoomHalf, 0.2f, 2 * RoomHalf);

        var wallMat = new Material(BuiltinShaders.Lit, "RoomWall");
        wallMat.SetColor("_Color", new Color(0.7f, 0.74f, 0.96f));
        // One size feeds both mesh and collider, so what is seen and what blocks the child cannot
        // differ.
        void Wall(string name, Vector3 size, Vector3 at)
        {
            var w = AvatarRoom.Solid(name, Primitives.Box(size), wallMat, at);
            w.gameObject.AddComponent<BoxCollider>().size = size;
        }
        // The back wall has an opening for the mirror, with a small alcove behind it.
        Wall("WallBackLeft", new Vector3(RoomHalf - 1.1f, 3f, 0.2f), new Vector3(-(RoomHalf + 1.1f) / 2f, 1.5f, RoomHalf + 0.1f));
        // The width is 4 - 1.1 = 2.9 and the centre (4 + 1.1) / 2 = 2.55, so this piece runs from
        // x = 1.1 to 4. With its mirror image on the left it leaves an opening 2.2 wide, which the
        // next piece closes from 2.4 up to 3.
        Wall("WallBackRight", new Vector3(RoomHalf - 1.1f, 3f, 0.2f), new Vector3((RoomHalf + 1.1f) / 2f, 1.5f, RoomHalf + 0.1f));
        Wall("WallBackTop", new Vector3(2.2f, 0.6f, 0.2f), new Vector3(0, 2.7f, RoomHalf + 0.1f));
        Wall("AlcoveBack", new Vector3(2.4f, 3f, 0.2f), new Vector3(0, 1.5f, RoomHalf + 1.2f));
        // The extra 0.1 is half the wall's thickness, so the inner face lies exactly at RoomHalf.
        // The right wall does the same.
        Wall("WallLeft", new Vector3(0.2f, 3f, 2 * RoomHalf), new Vector3(-RoomHalf - 0.1f, 1.5f, 0));
        Wall("WallRight", new Vector3(0.2f, 3f, 2 * RoomHalf), new Vector3(RoomHalf + 0.1f, 1.5f, 0));
        // The front has a collider but no mesh: the camera starts outside it at z = -4.6, and a
        // drawn wall would stand between camera and child.
        var front = new GameObject("WallFront");
        front.transform.position = new Vector3(0, 1.5f, -RoomHalf - 0.1f);
        front.AddComponent<BoxCollider>().size = new Vector3(2 * RoomHalf, 3f, 0.2f);
        var alcoveFloor = AvatarRoom.Solid("AlcoveFloor", Primitives.Box(new Vector3(2.4f, 0.2f, 1.2f)), floorMat, new Vector3(0, -0.1f, RoomHalf + 0.7f));
        alcoveFloor.gameObject.layer = ground;

        var frameMat = new Material(BuiltinShaders.Lit, "MirrorFrame");
        frameMat.SetColor("_Color", new Color(1f, 0.78f, 0.3f));
        AvatarRoom.Solid("MirrorFrameLeft", Primitives.Box(new Vector3(0.12f, 2.4f, 0.3f)), frameMat, new Vector3(-1.1f, 1.2f, RoomHalf));
        AvatarRoom.Solid("MirrorFrameRight", Primitives.Box(new Vector3(0.12f, 2.4f, 0.3f)), frameMat, new Vector3(1.1f, 1.2f, RoomHalf));
        // The width is the distance of 2.2 between the posts' centres plus one post width of 0.12,
        // so the bar ends flush with their outer sides.
        AvatarRoom.Solid("MirrorFrameTop", Primitives.Box(new Vector3(2.32f, 0.12f, 0.3f)), frameMat, new Vector3(0, 2.4f, RoomHalf));
        var glass = new Material(BuiltinShaders.UnlitTransparent, "MirrorGlass");
        glass.SetColor("_Color", new Color(0.75f, 0.9f, 1f, 0.35f));
        var pane = AvatarRoom.Solid("MirrorGlass", Primitives.Box(new Vector3(2.1f, 2.3f, 0.02f)), glass, new Vector3(0, 1.17f, RoomHalf - 0.05f));
        // The pane needs its own collider because the opening behind it leads into the alcove;
        // without it the child could walk through the glass to the mirror copy.
        pane.gameObject.AddComponent<BoxCollider>().size = new Vector3(2.1f, 2.3f, 0.02f);

        // A few things to walk around.
        var boxMat = new Material(BuiltinShaders.Lit, "ToyBox");
        boxMat.SetColor("_Color", new Color(0.45f, 0.8f, 0.55f));
        var box = AvatarRoom.Solid("ToyBox", Primitives.Box(new Vector3(0.8f, 0.5f, 0.8f)), boxMat, new Vector3(-2.6f, 0.25f, 1.5f));
        box.gameObject.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.5f, 0.8f);
        // On the ground layer like the floor, so the controller's ground mask includes the top of
        // the box.
        box.gameObject.layer = ground;
        var ballMat = new Material(BuiltinShaders.Lit, "Ball");
        ballMat.SetColor("_Color", new Color(1f, 0.45f, 0.35f));
        // The height equals the radius, so the ball rests on the floor. It gets a collider but no
        // Rigidbody here, which makes it an obstacle and not something to push.
        var ball = AvatarRoom.Solid("Ball", Primitives.Sphere(0.3f, 20, 14), ballMat, new Vector3(2.5f, 0.3f, -0.5f));
        ball.gameObject.AddComponent<SphereCollider>().radius = 0.3f;
    }

    private static InteractElement BuildRing()
    {
        var neon = new Material(BuiltinShaders.Lit, "NeonRing");
        neon.EnableKeyword("_Emission");
        var ring = AvatarRoom.Solid("MirrorSpot", Shapes3D.Torus(0.6f, 0.05f, 40, 8), neon, RingPosition + new Vector3(0, 0.05f, 0));
        var trigger = ring.gameObject.AddComponent<BoxCollider>();
        // A trigger reports the child's presence without blocking it, so it can step into the
        // ring.
        trigger.isTrigger = true;
        // The footprint matches the ring's outer width, 2 * (0.6 + 0.05) = 1.3, so the corners of
        // the box reach slightly beyond the circle.
        trigger.size = new Vector3(1.3f, 1f, 1.3f);
        trigger.center = new Vector3(0, 0.5f, 0);
        var element = ring.gameObject.AddComponent<InteractElement>();
        element.neonRenderer = ring;
        return element;
    }

    /// <summary>
    /// The names are keys: BuildControls stores its buttons under them and reads them back for the
    /// handler, so a renamed or missing row makes that lookup throw. The four arrows sit 130 from
    /// their common centre (240, 230), which equals the button size, so they meet without
    /// overlapping.
    /// </summary>
    private static readonly (string name, string label, Vector2 anchor, Vector2 at)[] Pad =
    {
        ("Left", "<", new(0, 0), new(110, 230)), ("Right", ">", new(0, 0), new(370, 230)),
        ("Up", "^", new(0, 0), new(240, 360)), ("Down", "v", new(0, 0), new(240, 100)),
        ("Sprint", "Run", new(1, 0), new(-380, 120)), ("Jump", "Jump", new(1, 0), new(-220, 250)), ("Interact", "Use", new(1, 0), new(-110, 110)),
    };

    private static Canvas BuildControls(out ControlsHandler handler)
    {
        var canvas = UiFactory.CreateCanvas("ControlsCanvas", 5);
        var mobile = UiFactory.Rect("MobileControls", canvas.transform);
        mobile.Fill();
        var buttons = new Dictionary<string, ContinuousButton>();
        foreach (var (name, label, anchor, at) in Pad)
        {
            var img = UiFactory.CreateImage(name + "Button", mobile, UiSprites.Circle, new Color(0.43f, 0.38f, 0.8f, 0.85f));
            img.rectTransform.Place(anchor, at, new Vector2(130, 130));
            // A single sign such as "<" is drawn at 60 and a word such as "Jump" at 36, so that
            // both fit the same round button.
            var text = UiFactory.CreateLabel("Label", img.transform, label, label.Length > 1 ? 36 : 60, Color.white, TextAnchor.MiddleCenter, bold: true);
            text.rectTransform.Fill();
            text.raycastTarget = false;
            var b = img.gameObject.AddComponent<ContinuousButton>();
            b.targetGraphic = img;
            buttons[name] = b;
        }
        var windows = UiFactory.CreatePanel("KeyboardHint", canvas.transform, new Color(1f, 1f, 1f, 0.8f));
        windows.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(900, 90));
        var hint = UiFactory.CreateLabel("Keys", windows.transform, "W A S D walk   Shift run   Space jump   F use", 36, AvatarEditorScene.Ink);
        hint.rectTransform.Fill();

        var toEditor = UiFactory.CreateButton("ToEditor", canvas.transform, "Editor", new Color(0.3f, 0.62f, 0.95f), new Vector2(200, 96));
        toEditor.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(140, -80), new Vector2(200, 96));
        Link(toEditor, AvatarEditorScene.Name);
        var toDemo = UiFactory.CreateButton("ToDemo", canvas.transform, "Friends", new Color(0.3f, 0.62f, 0.95f), new Vector2(200, 96));
        toDemo.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(-140, -80), new Vector2(200, 96));
        Link(toDemo, AvatarDemoScene.Name);

        handler = canvas.gameObject.AddComponent<ControlsHandler>();
        handler.leftButton = buttons["Left"];
        handler.rightButton = buttons["Right"];
        handler.upButton = buttons["Up"];
        handler.downButton = buttons["Down"];
        handler.sprintButton = buttons["Sprint"];
        handler.jumpButton = buttons["Jump"];
        handler.interactButton = buttons["Interact"];
        // Both the touch layout and the keyboard hint are built whatever the platform, and the
        // handler receives the two containers.
        handler.mobileContainer = mobile.gameObject;
        handler.windowsContainer = windows.gameObject;
        return canvas;
    }

    /// <summary>
    /// The loader sits on the button's own object, so several buttons can lead to different scenes
    /// without sharing a name field.
    /// </summary>
    internal static void Link(Button button, string scene)
    {
        var loader = button.gameObject.AddComponent<LetterTrail.Game.Avatar.Common.SceneLoader>();
        loader.sceneName = scene;
        button.onClick.AddListener(loader.Load);
    }

    /// <summary>Hides objects once every object before it in the scene has been created.</summary>
    private sealed class HideAtStart : Behaviour
    {
        /// <summary>
        /// Starts as an empty array and not null, so Awake has something to loop over even if
        /// nothing was assigned. Build fills it after adding the component, so the hiding depends
        /// on Awake running later than that assignment.
        /// </summary>
        public GameObject[] objects = Array.Empty<GameObject>();
        protected override void Awake()
        {
            foreach (var o in objects) o.SetActive(false);
        }
    }
}
