using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game.Scenes;

/// <summary>
/// The "Main" scene: the persistent managers and sound player, and the canvas with one object per screen
/// and popup, in the order of <see cref="GameScreens"/>. Only the main screen is active at load.
/// </summary>
public static class MainScene
{
    public static readonly Color ScreenBackground = UiPalette.Paper;
    public static readonly Color PopupBackdrop = new(0.15f, 0.1f, 0.25f, 0.55f);

    public static void Build(Scene scene)
    {
        BuildManagers();
        BuildSoundPlayer();
        BuildScreens();
        new GameObject("MainSceneInitializer").AddComponent<MainSceneInitializer>();
        new GameObject("DataPrivacyConsent").AddComponent<MainSceneConsent>();
    }

    private static void BuildManagers()
    {
        var managers = new GameObject("Managers");
        managers.AddComponent<ProgressManager>();
        var profiles = managers.AddComponent<ProfileManager>();
        profiles.avatarSprites = AvatarContent.Pictures;
        profiles.DefaultAvatar = AvatarContent.Default;
        managers.AddComponent<FirebaseManager>();
        // Not with the persistent managers: each load of the scene has its own, which takes the instance.
        new GameObject("VideoDownloadManager").AddComponent<VideoDownloadManager>();
    }

    internal static void BuildSoundPlayer()
    {
        var root = new GameObject("SoundController");
        var player = root.AddComponent<SoundController>();
        player.asSpeech = GameObject.Create("Speech", root.transform).AddComponent<AudioSource>();
        player.asSfx = GameObject.Create("Effects", root.transform).AddComponent<AudioSource>();
        player.asBg = GameObject.Create("Music", root.transform).AddComponent<AudioSource>();
        SoundContent.Fill(player, SharedContent.Current);
    }

    internal static UIController BuildScreens()
    {
        var canvas = UiFactory.CreateCanvas("MainCanvas");
        var controller = canvas.gameObject.AddComponent<UIController>();
        var slots = new GameObject?[ScreenSlots];
        for (int i = 0; i < ScreenSlots; i++)
        {
            if (i == MainSceneSlots.UnusedSlot)
            {
                slots[i] = UiFactory.Rect(MainSceneSlots.ObjectName(i), canvas.transform).Fill().gameObject;
                slots[i]!.SetActive(false);
                continue;
            }
            slots[i] = BuildSlot(canvas.rectTransform, (GameScreens)i, controller);
        }
        controller.screensParent = slots;
        // The canvas's last child wakes after every slot, so the slots built active are awake when it hides them.
        var hider = UiFactory.Rect("HideAtLoad", canvas.transform).gameObject.AddComponent<HideAtLoad>();
        for (int i = 0; i < ScreenSlots; i++)
            if (MainSceneSlots.AwakeAtLoad((GameScreens)i)) hider.objects.Add(slots[i]!);
        WireMainScreen(controller, slots[(int)GameScreens.MAIN_SCREEN]!);
        return controller;
    }

    private static GameObject BuildSlot(RectTransform canvas, GameScreens id, UIController controller)
    {
        bool popup = MainSceneSlots.IsPopup(id);
        var root = UiFactory.Rect(MainSceneSlots.ObjectName((int)id), canvas).Fill();
        // Every slot covers the screen and takes the pointer, so nothing below it can be tapped.
        var background = root.gameObject.AddComponent<Image>();
        background.color = popup ? PopupBackdrop : ScreenBackground;
        background.raycastTarget = true;
        if (popup) MainScenePanels.AddPanel(root);

        var build = MainScreens.BuilderFor(id);
        if (build != null) build(root);
        else if (id == GameScreens.MAIN_SCREEN) MainSceneMainScreen.Build(root);
        else MainScenePlaceholder.Build(root, id, controller);

        root.gameObject.SetActive(id == GameScreens.MAIN_SCREEN || MainSceneSlots.AwakeAtLoad(id));
        return root.gameObject;
    }

    private static void WireMainScreen(UIController controller, GameObject main)
    {
        controller.selectedProfileText = Find<Text>(main, MainScreens.ProfileLabelName);
        controller.ProfilePicture = Find<Image>(main, MainScreens.ProfilePictureName);
        controller.obj3DCharacter = main.transform.FindDeep(MainScreens.MascotName)?.gameObject;
        if (controller.obj3DCharacter == null) Log.Warning("The main screen has no '{0}'", MainScreens.MascotName);
    }

    private static T? Find<T>(GameObject root, string name) where T : Component
    {
        var found = root.transform.FindDeep(name)?.gameObject.GetComponent<T>();
        if (found == null) Log.Warning("The main screen has no {0} named '{1}'", typeof(T).Name, name);
        return found;
    }
}
