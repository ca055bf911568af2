/*
 * Opens a scene on a headless host and gives tests handles on its mediator, slots and head. Tests
 * act through Choose, Click and Tap, each of which runs a frame afterwards, and read the outcome
 * with WornParts, HeadProps or Look. The constructor redirects static state (data folder, random
 * generator, log) before the scene loads, and Dispose sets the folder and the generator back, so
 * only one world may be open at a time. To play a restart, dispose the first world and open a
 * second with the same folder.
 */
using System.Globalization;
using System.Text;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Avatar.Common;
using LetterTrail.Game.Avatar.Customization;
using LetterTrail.Game.Scenes;
using LetterTrail.Game.Scenes.Avatar;

namespace LetterTrail.Game.Tests.Avatar;

/// <summary>
/// The real "AvatarEditor" scene on the headless host, in a data folder of its own (kept across a
/// restart when passed in), with the program-wide random generator seeded.
/// </summary>
public sealed class EditorWorld : IDisposable
{
    public const string SaveKey = "BRIMBLE_SavedCharacter";

    public readonly HeadlessHost Host;
    public readonly LogCapture Logs;
    public readonly string Folder;
    /// <summary>
    /// True only when the constructor chose the folder. A folder passed in stays after Dispose, and
    /// its caller removes it with DeleteFolder.
    /// </summary>
    private readonly bool _ownsFolder;

    public EditorWorld(string? folder = null, int seed = 1, string? storedRecord = null, string scene = AvatarEditorScene.Name)
    {
        _ownsFolder = folder == null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "lt-avatar-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        DataPaths.Override = Folder;
        Log.EchoToConsole = false;
        Logs = Log.Capture();
        // Seeded before the scene loads, so random choices made while it opens repeat as well.
        ListHelpers.rng = new System.Random(seed);
        Host = new HeadlessHost();
        // Written before the scene loads, so the editor can find it on opening. Null leaves
        // whatever the folder already holds, as a restart needs.
        if (storedRecord != null) StoredSettings.SetString(SaveKey, storedRecord);
        GameScenes.RegisterAll();
        Host.Runtime.LoadSceneNow(scene);
        Host.Frames(2);
    }

    /// <summary>
    /// Searched again on each access, so after a scene change the properties below follow the new
    /// mediator. A missing one throws here instead of failing later as a null.
    /// </summary>
    public CustomizationMediator Mediator => EngineObject.FindFirstObjectOfType<CustomizationMediator>(true) ?? throw new InvalidOperationException("no mediator");
    public GameObject Kid => Mediator.brimbleCharacter!;
    public Transform Meshes => Kid.transform.Find("Meshes")!;
    public Transform HeadBone => Kid.transform.FindDeep("Bip001 Head")!;
    public SkinnedMeshRenderer Head => Kid.transform.FindDeep("HEAD")!.GetComponent<SkinnedMeshRenderer>()!;

    public PartCustomization Torso => Mediator.torsoCustomization!;
    public PartCustomization Legs => Mediator.legsCustomization!;
    public PartCustomization Feet => Mediator.feetCustomization!;
    public PartCustomization Hands => Mediator.handsCustomization!;
    public PartCustomization Full => Mediator.fullTorsoCustomization!;
    public PartCustomization Prop => Mediator.torsoPropCustomization!;
    public HairCustomization Hair => Mediator.hairCustomization!;
    public PartCustomization Cap => Mediator.capCustomization!;
    public PartCustomization Glasses => Mediator.glassesCustomization!;
    public PartCustomization Eyebrows => Mediator.eyebrowsCustomization!;
    public EyesCustomization Eyes => Mediator.eyesCustomization!;
    public SkinCustomization Skin => Mediator.skinCustomization!;
    public FaceCaracteristicsCustomization Face => Mediator.faceCaracteristicsCustomization!;

    /// <summary>The part objects on show under "Meshes", HEAD aside.</summary>
    public List<string> WornParts()
    {
        var worn = new List<string>();
        for (int i = 0; i < Meshes.childCount; i++)
        {
            var c = Meshes.GetChild(i);
            // Reads the part's own switch, not whether its parents are shown, so hiding the whole
            // child does not empty the list.
            if (c.Name != "HEAD" && c.gameObject.activeSelf) worn.Add(c.Name);
        }
        return worn;
    }

    /// <summary>The live props under the head bone (destroyed ones go at the end of a frame).</summary>
    public List<string> HeadProps()
    {
        var props = new List<string>();
        for (int i = 0; i < HeadBone.childCount; i++)
        {
            var c = HeadBone.GetChild(i);
            // The renderer test leaves out child bones, and the life test leaves out props
            // destroyed earlier in the same frame, which are still children until it ends.
            if (c.gameObject.IsAlive() && c.gameObject.activeSelf && c.GetComponent<Renderer>() != null) props.Add(c.Name);
        }
        return props;
    }

    /// <summary>Taps a slot's button for the item whose name is given, on swatch <paramref name="variant"/>.</summary>
    public void Choose(PartCustomization slot, string? itemName, int variant = 0)
    {
        // The list has an entry per item and swatch, so both must match. An item name of null
        // picks the entry without an object, since both sides then read "null". First throws if
        // nothing fits.
        var entry = slot.itemsList.First(e => (e.gameObject?.Name ?? "null") == (itemName ?? "null") && e.colorIndex == variant);
        // Calls the listeners directly, so the button need not be visible or within reach of the
        // pointer; Tap is the way to test that.
        entry.itemButton!.colorButtons[variant].button!.onClick.Invoke();
        Host.Frame();
    }

    public void Click(Button? b) { b!.onClick.Invoke(); Host.Frame(); }

    /// <summary>Taps the middle of a widget with the pointer, as a child would.</summary>
    public void Tap(Component widget)
    {
        Assert.True(widget.gameObject.activeInHierarchy, widget.Name + " is not shown");
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        ((RectTransform)widget.transform).GetWorldCorners(corners);
        // Corners 0 and 2 lie opposite each other, so their mean is the centre: (100, 200) and
        // (300, 260) give (200, 230).
        var centre = (corners[0] + corners[2]) / 2f;
        // World y grows upwards and pointer y downwards, so y is flipped: on a device 720 high,
        // 230 becomes 490.
        Host.Click(centre.X, Host.Device.Height - centre.Y);
        Host.Frame();
    }

    /// <summary>Everything a child can see of the character, as text: parts, materials, props, colours, skin, eyes, face.</summary>
    public string Look()
    {
        // The text is meant for comparing two states, so the order is fixed by the hierarchy and
        // numbers are written without regard to the machine's culture.
        var sb = new StringBuilder();
        foreach (var part in WornParts())
        {
            var r = Meshes.Find(part)!.GetComponent<Renderer>();
            sb.Append(part).Append('[').Append(r == null ? "" : string.Join(",", r.sharedMaterials.Select(Describe))).Append("] ");
        }
        for (int i = 0; i < HeadBone.childCount; i++)
        {
            var c = HeadBone.GetChild(i);
            if (!c.gameObject.IsAlive() || c.GetComponent<Renderer>() is not { } r) continue;
            sb.Append(c.Name).Append('[').Append(string.Join(",", r.sharedMaterials.Select(Describe))).Append("] ");
        }
        var skin = Skin.skinMaterial!;
        sb.Append("skin:").Append(skin.GetTexture("_MainTex")?.Name).Append('/').Append(skin.GetTexture("_DetailMask")?.Name ?? "none").Append(' ');
        sb.Append("iris:").Append(Eyes.irisMaterial!.GetTexture("_MainTex")?.Name).Append(' ').Append(Describe(Eyes.irisMaterial)).Append(' ');
        for (int i = 0; i < Head.blendShapeCount; i++)
            sb.Append(Head.GetBlendShapeName(i)).Append('=').Append(Head.GetBlendShapeWeight(i).ToString("0.###", CultureInfo.InvariantCulture)).Append(' ');
        return sb.ToString();
    }

    private static string Describe(Material? m)
    {
        if (m == null) return "none";
        // Shaders name their main colour differently, so the first declared name is used; a
        // material with neither reads as "#0/0/0/0".
        var c = m.HasProperty("_Color") ? m.GetColor("_Color") : m.HasProperty("_BaseColor") ? m.GetColor("_BaseColor") : Color.clear;
        // A renderer's own copy carries the suffix " (Instance)". Removing it lets a copy and its
        // shared material read alike, for example "Skin#1/1/1/1".
        return m.Name.Replace(" (Instance)", "", StringComparison.Ordinal) + "#" + string.Join("/", new[] { c.r, c.g, c.b, c.a }.Select(v => v.ToString("0.###", CultureInfo.InvariantCulture)));
    }

    public void Dispose()
    {
        // The host goes first, while the folder and the log capture are still in place; the folder
        // is deleted last, when the scene no longer uses it.
        Host.Dispose();
        Logs.Dispose();
        DataPaths.Override = null;
        ListHelpers.rng = new System.Random();
        // A file that is still held open must not fail a test that has passed, so an IOException
        // is dropped and the folder stays behind.
        if (_ownsFolder) try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    public static void DeleteFolder(string folder) { try { Directory.Delete(folder, true); } catch (IOException) { } }
}
