/*
 * Drives the avatar editor's expression and animation pages and the menu row used to choose
 * between buttons. ExpressionsController indexes the facial shapes once in Awake, and then every
 * preset, Show and Hide becomes a set of fade routines on that index. AnimationController
 * remembers the last chosen animation, so that Show can fire it again after Hide has put the
 * character into its pose. ButtonsEffect keeps one MenuButton current and slides a marker to it,
 * while each button runs its own size and colour tweens. PlayAnim stands apart and picks a sprite
 * from the game time.
 */
using System.Collections;
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Avatar.Common;
using LetterTrail.Game.Avatar.Customization;
using LetterTrail.Game.Avatar.Room;

namespace LetterTrail.Game.Avatar.Pages;

/// <summary>
/// One line of a preset: a facial shape, by its full name with the prefix, and the weight it should
/// reach.
/// </summary>
public sealed class BlendshapeValues
{
    public string blendshapeName = "";
    /// <summary>The target weight itself, on the blend shapes' 0 to 100 scale.</summary>
    public float value;
}

public sealed class FaceExpressionInfo
{
    public string blendshapeName = "";
    public Sprite? blendShapeIcon;
    public List<BlendshapeValues> blendshapeValues = new();
}

/// <summary>The authored expression presets.</summary>
public sealed class FaceExpressionDatabase : EngineObject
{
    public List<FaceExpressionInfo> faceExpressionInfo = new();
}

/// <summary>
/// The expressions page: a button per preset; a preset fades the facial ("FACE_") shapes of the
/// character's meshes to its weights over 2 s, and every other facial shape to 0. While the page is
/// closed the head blinks.
/// </summary>
public sealed class ExpressionsController : Behaviour
{
    public const string _FaceCharacteristicPrefix = "FACE_";
    public const float FadeSeconds = 2f;

    public GameObject? kid;
    public ItemButton? buttonPrefab;
    public Transform? buttonsParent;
    public FaceExpressionDatabase? faceExpressionDatabase;
    public GameObject? contentObject;
    public AnimationClip? blinkAnimationClip;

    /// <summary>
    /// Shape name to the meshes that have it, since one expression shape can be spread over several
    /// meshes such as face and brows. _indexOrder holds the same names in the order found, for
    /// loops that visit them all.
    /// </summary>
    [NoCopy] private readonly Dictionary<string, List<SkinnedMeshRenderer>> _index = new(StringComparer.Ordinal);
    [NoCopy] private readonly List<string> _indexOrder = new();
    [NoCopy] private readonly List<ItemButton> _buttons = new();
    /// <summary>
    /// The preset Show applies again. It starts as the first preset and changes with each button
    /// click.
    /// </summary>
    [NoCopy] private FaceExpressionInfo? _lastChosen;
    [NoCopy] private Animation? _blink;

    public IReadOnlyList<ItemButton> buttons => _buttons;
    public FaceExpressionInfo? lastChosen => _lastChosen;
    public IReadOnlyCollection<string> indexedNames => _indexOrder;

    /// <summary>
    /// Works in stages, blink, index, then buttons, and stops at the first missing piece with what
    /// came before still in use. Without presets, for example, the head blinks and the shapes are
    /// indexed, but there are no buttons.
    /// </summary>
    protected override void Awake()
    {
        if (kid == null) { Log.Error("The expressions page has no character"); return; }
        var head = TransformHelpers.RecursiveFindChild(kid.transform, "HEAD");
        if (head == null) { Log.Error("The expressions page found no \"HEAD\""); return; }
        _blink = head.gameObject.AddComponent<Animation>();
        if (blinkAnimationClip != null)
        {
            _blink.AddClip(blinkAnimationClip, blinkAnimationClip.name);
            _blink.Play(blinkAnimationClip.name);
        }
        var meshes = kid.transform.Find("Meshes");
        if (meshes == null) { Log.Error("The expressions page found no \"Meshes\" under the character"); return; }
        for (int i = 0; i < meshes.childCount; i++)
        {
            var smr = meshes.GetChild(i).GetComponent<SkinnedMeshRenderer>();
            if (smr == null) continue;
            for (int s = 0; s < smr.blendShapeCount; s++)
            {
                var name = smr.GetBlendShapeName(s);
                // Other shapes, such as those for body or clothes, stay out of the index, so
                // neither a preset nor a reset touches them.
                if (!name.StartsWith(_FaceCharacteristicPrefix, StringComparison.Ordinal)) continue;
                if (!_index.TryGetValue(name, out var set)) { _index[name] = set = new List<SkinnedMeshRenderer>(); _indexOrder.Add(name); }
                if (!set.Contains(smr)) set.Add(smr);
            }
        }
        // Needs the finished index, as it fades only the names found there.
        RestartAllBlendshapes();
        if (faceExpressionDatabase == null || faceExpressionDatabase.faceExpressionInfo.Count == 0) { Log.Error("The expressions page has no presets"); return; }
        if (buttonPrefab == null || buttonsParent == null) { Log.Error("The expressions page has no button template or parent"); return; }
        foreach (var preset in faceExpressionDatabase.faceExpressionInfo)
        {
            var info = preset;
            var button = Instantiate(buttonPrefab.gameObject, buttonsParent).GetComponent<ItemButton>()!;
            button.gameObject.SetActive(true);
            _buttons.Add(button);
            button.Init(0, info.blendShapeIcon, () =>
            {
                DisableAllButtonsButThis(button);
                _lastChosen = info;
                ChangeExpressionValue(info);
            }, info.blendshapeName);
        }
        // Set directly, so that Show has a preset to apply before any button is clicked. The count
        // check above ensures there is a first entry.
        _lastChosen = faceExpressionDatabase.faceExpressionInfo[0];
        _buttons[0].ChangeToggleState(true, true);
    }

    public void Show()
    {
        // The blink is stopped first, so that the clip does not play on top of the preset's fades.
        _blink?.Stop();
        contentObject?.SetActive(true);
        if (_lastChosen != null) ChangeExpressionValue(_lastChosen);
    }

    /// <summary>
    /// Returns to blinking and fades the shapes to 0, but leaves _lastChosen alone, so the
    /// expression comes back with the next Show.
    /// </summary>
    public void Hide()
    {
        if (_blink != null && blinkAnimationClip != null) _blink.Play(blinkAnimationClip.name);
        RestartAllBlendshapes();
        contentObject?.SetActive(false);
    }

    public void ChangeExpressionValue(FaceExpressionInfo faceExpressionInfo)
    {
        // Ends the fades of the previous preset; two routines on one shape would pull it towards
        // different weights.
        StopAllCoroutines();
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in faceExpressionInfo.blendshapeValues)
        {
            if (!_index.ContainsKey(entry.blendshapeName))
            {
                // The rest of the preset still applies.
                Log.Warning("Expression '{0}' names '{1}', which no face mesh has", faceExpressionInfo.blendshapeName, entry.blendshapeName);
                continue;
            }
            listed.Add(entry.blendshapeName);
            ChangeMorpher(entry.blendshapeName, entry.value);
        }
        // Shapes the preset does not list go back to 0, so nothing of the last expression remains.
        // If FACE_A and FACE_B are indexed and a preset lists only FACE_A at 80, FACE_A fades to
        // 80 and FACE_B to 0.
        foreach (var name in _indexOrder)
            if (!listed.Contains(name)) ChangeMorpher(name, 0f);
    }

    /// <summary>
    /// Starts a fade on each mesh with the shape and ignores unknown names. It does not stop a fade
    /// already running on the shape; both callers here call StopAllCoroutines beforehand.
    /// </summary>
    public void ChangeMorpher(string blendShapeName, float newValue)
    {
        if (!_index.TryGetValue(blendShapeName, out var set)) return;
        foreach (var smr in set)
        {
            // Looked up per mesh, because the same shape can sit at a different index in each.
            int index = smr.GetBlendShapeIndex(blendShapeName);
            if (index >= 0) StartCoroutine(LerpBlendhape(smr, index, newValue, FadeSeconds));
        }
    }

    public void RestartAllBlendshapes()
    {
        StopAllCoroutines();
        foreach (var name in _indexOrder) ChangeMorpher(name, 0f);
    }

    /// <summary>
    /// Each frame closes a share of the gap that is left, not of the whole way, so the change is
    /// faster than a straight line. From 0 to 100 over 2 s in steps of 0.5 s, the weights are 25,
    /// 62.5, 90.6 and 100. The share reaches 1 in the last step, so the target is met exactly.
    /// </summary>
    public IEnumerator LerpBlendhape(SkinnedMeshRenderer skinnedMeshRenderer, int index, float newValue, float duration)
    {
        float t = 0f;
        while (t < duration)
        {
            t += Time.deltaTime;
            // A mesh can be destroyed while its fade runs; the routine then ends without touching
            // it.
            if (!skinnedMeshRenderer.Alive()) yield break;
            float w = skinnedMeshRenderer.GetBlendShapeWeight(index);
            float ratio = duration > 0f ? Math.Clamp(t / duration, 0f, 1f) : 1f;
            skinnedMeshRenderer.SetBlendShapeWeight(index, w + (newValue - w) * ratio);
            yield return null;
        }
    }

    public void DisableAllButtonsButThis(ItemButton itemFilter)
    {
        foreach (var b in _buttons)
        {
            if (b == itemFilter) b.ChangeToggleState(true, false);
            else b.ChangeToggleState(false, false);
        }
    }
}

/// <summary>One animation of the animation page: its button, the state machine's trigger, the room's scroll speed.</summary>
public sealed class AnimationStructure
{
    public Button? button;
    public string triggerName = "";
    public Vector2 offsetSpeed;
}

/// <summary>The animation page: each button fires its trigger and sets the room's scroll speed; leaving fires "Pose".</summary>
public sealed class AnimationController : Behaviour
{
    private static readonly int IdleId = Animator.StringToHash("Idle");

    public Animator? animator;
    public OffsetMaterial[] offsetMaterials = Array.Empty<OffsetMaterial>();
    public AnimationStructure[] animationStructures = Array.Empty<AnimationStructure>();
    public GameObject? contentObject;

    /// <summary>
    /// The animation chosen last, or null before the first click, in which case Show fires nothing.
    /// </summary>
    [NoCopy] private AnimationStructure? _latest;
    [NoCopy] private AnimationStructure _pose = new() { triggerName = "Pose" };

    public AnimationStructure? latest => _latest;

    protected override void Awake()
    {
        _pose = new AnimationStructure { triggerName = "Pose", offsetSpeed = Vector2.Zero };
        foreach (var s in animationStructures)
        {
            var entry = s;
            entry.button?.onClick.AddListener(() => ChangeTrigger(entry, true, false));
        }
    }

    public void Show()
    {
        contentObject?.SetActive(true);
        if (_latest != null) ChangeTrigger(_latest, true, true);
    }

    public void Hide()
    {
        // The pose is not saved, so _latest still names the chosen animation for the next Show.
        // Its scroll speed of zero also brings the room to rest.
        ChangeTrigger(_pose, false, false);
        contentObject?.SetActive(false);
    }

    /// <summary>
    /// A second click on the current animation is ignored. Show passes force because _latest is
    /// unchanged after Hide, although the character is in its pose by then.
    /// </summary>
    public void ChangeTrigger(AnimationStructure animationStructure, bool savePose, bool force)
    {
        if (animationStructure == _latest && !force) return;
        if (savePose) _latest = animationStructure;
        if (animator != null)
        {
            // An Idle trigger still pending would compete with the one set next.
            animator.ResetTrigger(IdleId);
            animator.SetTrigger(animationStructure.triggerName);
        }
        foreach (var o in offsetMaterials)
            if (o != null) o.offsetSpeed = animationStructure.offsetSpeed;
    }
}

/// <summary>A menu button: full size and bright when enabled, shrunk and dimmed otherwise.</summary>
public sealed class MenuButton : Behaviour
{
    public Button? button;
    public Image? icon;

    public void EnableButton(float duration, AnimationCurve? animationCurve)
    {
        // Ends the tweens of an earlier enable or disable, which would otherwise work against the
        // new ones on the same scale and colours.
        StopAllCoroutines();
        if (!gameObject.activeInHierarchy) { Snap(Vector3.One, CustomColors.enabledButtonColor, CustomColors.enabledIconColor); return; }
        StartCoroutine(CoroutineTween.LerpScale(transform, Vector3.One, duration, animationCurve));
        if (button?.image != null) StartCoroutine(CoroutineTween.LerpColor(button.image, CustomColors.enabledButtonColor, duration, null));
        if (icon != null) StartCoroutine(CoroutineTween.LerpColor(icon, CustomColors.enabledIconColor, duration, null));
    }

    public void DisableButton(float duration)
    {
        StopAllCoroutines();
        var small = new Vector3(0.9f, 0.9f, 0.9f);
        if (!gameObject.activeInHierarchy) { Snap(small, CustomColors.disabledButtonColor, CustomColors.disabledIconColor); return; }
        StartCoroutine(CoroutineTween.LerpScale(transform, small, duration, null));
        if (button?.image != null) StartCoroutine(CoroutineTween.LerpColor(button.image, CustomColors.disabledButtonColor, duration, null));
        if (icon != null) StartCoroutine(CoroutineTween.LerpColor(icon, CustomColors.disabledIconColor, duration, null));
    }

    // A routine cannot run on a hidden object; the look is set at once instead.
    private void Snap(Vector3 scale, Color background, Color iconColor)
    {
        transform.localScale = scale;
        if (button?.image != null) button.image.color = background;
        if (icon != null) icon.color = iconColor;
    }
}

/// <summary>A row of menu buttons of which exactly one is enabled, with a marker that slides to it.</summary>
public sealed class ButtonsEffect : Behaviour
{
    public Transform? markerImageTransform;
    public MenuButton[] menuButtons = Array.Empty<MenuButton>();
    public float duration = 0.5f;
    public AnimationCurve? scaleCurve;

    /// <summary>
    /// Changed only after the old button has been disabled. Awake sets it to the first button and
    /// dims the others without a transition.
    /// </summary>
    [NoCopy] private MenuButton? _current;
    public MenuButton? current => _current;

    protected override void Awake()
    {
        if (menuButtons.Length == 0) { Log.Error("Menu row '{0}' has no buttons", Name); return; }
        _current = menuButtons[0];
        foreach (var b in menuButtons)
        {
            var menuButton = b;
            menuButton.button?.onClick.AddListener(() => ChangeToButton(menuButton));
        }
        for (int i = 1; i < menuButtons.Length; i++) menuButtons[i].DisableButton(0f);
    }

    protected override void Start() => StartCoroutine(PressFirst());

    private IEnumerator PressFirst()
    {
        yield return new WaitForSeconds(0.1f);
        // This click is meant for the button's other listeners. The row's own ChangeToButton
        // returns at once, because the button is already current.
        _current?.button?.onClick.Invoke();
    }

    public void ChangeToButton(MenuButton menuButton)
    {
        if (menuButton == _current) return;
        _current?.DisableButton(duration);
        _current = menuButton;
        menuButton.EnableButton(duration, scaleCurve);
        // Stops the marker's earlier slide, and also PressFirst if the user chose another button
        // within its 0.1 s. The buttons' tweens go on, since they run on the buttons themselves.
        StopAllCoroutines();
        if (markerImageTransform != null) StartCoroutine(CoroutineTween.LerpPosition(markerImageTransform, menuButton.transform.position, duration, null));
    }
}

/// <summary>An image that cycles through sprite frames at a fixed rate of game time.</summary>
public sealed class PlayAnim : Behaviour
{
    public Sprite[] frames = Array.Empty<Sprite>();
    public float framesPerSecond = 10f;
    [NoCopy] private Image? _image;

    public int shownFrame { get; private set; }

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void Update()
    {
        // Without frames there is nothing to show, and FrameAt would divide by zero.
        if (frames.Length == 0) return;
        shownFrame = FrameAt(Time.time, framesPerSecond, frames.Length);
        if (_image != null) _image.sprite = frames[shownFrame];
    }

    /// <summary>
    /// Counts whole frames since time 0 and wraps them: at 10 frames per second with 4 frames, time
    /// 1.25 gives 12, and 12 % 4 shows frame 0. As only the time matters, images with equal
    /// settings stay in step.
    /// </summary>
    public static int FrameAt(float time, float framesPerSecond, int count) => (int)((long)MathF.Floor(time * framesPerSecond) % count);
}
