/*
 * Turns the avatar room, lights it and scrolls textures in it. The turn buttons and
 * CharacterRotate both write RoomControler.continuousDirection, and RoomControler.Update turns the
 * listed elements by it, reading the keys only while it is zero. Whoever writes that field last
 * decides the turn, so a writer must also put it back to zero when its gesture ends.
 * LightsSwitcher and OffsetMaterial work apart from this: one reacts to preset buttons, the other
 * advances a texture offset every frame.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Avatar.Common;
using LetterTrail.Game.Avatar.Pages;

namespace LetterTrail.Game.Avatar.Room;

/// <summary>
/// Turns the room's elements about their vertical axes while a turn button is held, while the player
/// drags on the character, or while an arrow key or A or D is held (in that order of precedence).
/// </summary>
public sealed class RoomControler : Behaviour
{
    public Transform[] elementsToRotate = Array.Empty<Transform>();
    public float rotateSpeed = 90f;
    public ContinuousButton? rightButton;
    public ContinuousButton? leftButton;
    /// <summary>
    /// Signed factor on rotateSpeed, not limited to the range -1 to 1: the buttons write 1, -1 or
    /// 0, while a drag writes a value that grows with pointer movement.
    /// </summary>
    public float continuousDirection;

    protected override void Start()
    {
        leftButton?.onDown.AddListener(() => continuousDirection = 1f);
        rightButton?.onDown.AddListener(() => continuousDirection = -1f);
        leftButton?.onUp.AddListener(() => continuousDirection = 0f);
        rightButton?.onUp.AddListener(() => continuousDirection = 0f);
    }

    protected override void Update()
    {
        if (continuousDirection != 0f)
        {
            InternalRotate(0, rotateSpeed * continuousDirection, 0);
            return;
        }
        // The two key tests are separate, so holding left and right together applies two opposite
        // turns that cancel, while LeftArrow with A still turns at the single speed.
        if (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A)) InternalRotate(0, rotateSpeed, 0);
        if (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D)) InternalRotate(0, -rotateSpeed, 0);
    }

    /// <summary>
    /// Takes rates per second and scales them by the frame time: a y of 90 in a 0.02 s frame turns
    /// each element by 1.8. Empty entries in the array are skipped.
    /// </summary>
    public void InternalRotate(float x, float y, float z)
    {
        float dt = Time.deltaTime;
        foreach (var e in elementsToRotate)
            if (e != null) e.Rotate(new Vector3(x * dt, y * dt, z * dt));
    }
}

/// <summary>Turns drags on the character into the room's turning and shows a cursor of its own over it.</summary>
public sealed class CharacterRotate : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public Texture2D? cursorTexture;
    public CursorMode cursorMode = CursorMode.Auto;
    public RoomControler? roomControler;
    public float rotateSpeed = 0.5f;

    [NoCopy] private bool _dragging, _inside;
    /// <summary>
    /// Pointer position at the last step of the drag; meaningful only while _dragging is true.
    /// </summary>
    [NoCopy] private Vector2 _previous;

    public bool dragging => _dragging;
    public bool pointerInside => _inside;

    protected override void Awake()
    {
        var camera = Camera.main;
        if (camera != null) Pointer3DRaycaster.EnsureOn(camera);
        else Log.Error("There is no main camera to deliver pointer events to the character");
        gameObject.layer = LayerMask.NameToLayer("Default");
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        Cursor.SetCursor(cursorTexture, Vector2.Zero, cursorMode);
        _inside = true;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _inside = false;
        // Leaving in mid-drag keeps the custom cursor; OnPointerUp then restores the normal one if
        // the pointer is still outside.
        if (!_dragging) Cursor.SetCursor(null, Vector2.Zero, cursorMode);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // Starting from the press position keeps the first step from measuring the distance to
        // where an earlier drag ended.
        _previous = Pointer;
        _dragging = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _dragging = false;
        if (!_inside) Cursor.SetCursor(null, Vector2.Zero, cursorMode);
        // Without this reset the last drag value would stay in the field, and the room would go on
        // turning after release.
        if (roomControler != null) roomControler.continuousDirection = 0f;
    }

    private static Vector2 Pointer => new(Input.mousePosition.X, Input.mousePosition.Y);

    protected override void Update()
    {
        if (!_dragging) return;
        var current = Pointer;
        // Moving 10 to the right at rotateSpeed 0.5 writes -5, which a RoomControler speed of 90
        // makes -450 per second. A frame without horizontal movement writes 0, so the turning
        // stops while the pointer rests.
        if (roomControler != null) roomControler.continuousDirection = -((current.X - _previous.X) * rotateSpeed);
        _previous = current;
    }
}

/// <summary>One light preset: its menu button, the light object, the flat ambient colour and whether it blooms.</summary>
public sealed class LightData
{
    public MenuButton? menuButton;
    public bool enableBloom;
    public Color environmentColor = Color.white;
    public GameObject? objectToActivate;
}

/// <summary>Switches between light presets: one light object active, a flat ambient colour, bloom on or off.</summary>
public sealed class LightsSwitcher : Behaviour
{
    public BloomEffect? bloomEffect;
    public LightData[] lightsData = Array.Empty<LightData>();

    protected override void Awake()
    {
        SceneLighting.reflectionSource = ReflectionSource.Custom;
        foreach (var data in lightsData)
        {
            var d = data;
            // A preset without a button gets no listener, but its object is still switched off
            // with the others.
            d.menuButton?.button?.onClick.AddListener(() => ChangeToLight(d));
        }
    }

    public void ChangeToLight(LightData lightData)
    {
        if (bloomEffect != null) bloomEffect.enabled = lightData.enableBloom;
        // Must come before the activation below; in the opposite order the chosen light would be
        // switched off too. A preset with no object leaves every listed light off and changes only
        // ambient colour and bloom.
        DisableAllObjects();
        lightData.objectToActivate?.SetActive(true);
        SceneLighting.ambientMode = AmbientMode.Flat;
        SceneLighting.ambientLight = lightData.environmentColor;
    }

    public void DisableAllObjects()
    {
        foreach (var d in lightsData) d.objectToActivate?.SetActive(false);
    }
}

/// <summary>Scrolls the textures of the renderer on its object through a property override; the material stays as it is.</summary>
public sealed class OffsetMaterial : Behaviour
{
    private static readonly int[] StIds = { Shader.PropertyToID("_MainTex_ST"), Shader.PropertyToID("_BaseMap_ST"), Shader.PropertyToID("_EmissiveColorMap_ST") };

    public Vector2 offsetSpeed;
    public Vector2 tiling = Vector2.One;

    [NoCopy] private Renderer? _renderer;
    [NoCopy] private PropertyOverrides? _block;
    /// <summary>
    /// X and Y hold the tiling, copied once in Awake, so later changes to the tiling field have no
    /// effect; Z and W hold the running offset.
    /// </summary>
    [NoCopy] private Vector4 _tilingAndOffset;

    public Vector4 tilingAndOffset => _tilingAndOffset;

    protected override void Awake()
    {
        _renderer = GetComponent<Renderer>();
        _block = new PropertyOverrides();
        // Starts from the overrides the renderer already has, since Update writes the whole block
        // back.
        _renderer?.GetPropertyOverrides(_block);
        _tilingAndOffset = new Vector4(tiling.X, tiling.Y, 0.1f, 0f);
    }

    protected override void Update()
    {
        if (_renderer == null || _block == null) return;
        float dt = Time.deltaTime;
        // The offset accumulates without wrapping: at a speed of 0.5, Z goes from 0.1 to 1.1 in
        // two seconds.
        _tilingAndOffset.Z += offsetSpeed.X * dt;
        _tilingAndOffset.W += offsetSpeed.Y * dt;
        foreach (var id in StIds) _block.SetVector(id, _tilingAndOffset);
        _renderer.SetPropertyOverrides(_block);
    }
}
