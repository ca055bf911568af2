/*
 * Checks that 3D colliders seen by a perspective camera receive hover, press and click events,
 * that interface graphics and the layer mask can keep them out of reach, and that a custom cursor
 * image is drawn. The constructor builds the scene: a camera with a ray-caster, Kid with its box
 * collider on a child, and Ball with a sphere collider. Tests move the pointer to pixels computed
 * from world positions, and HoverPressProbe logs what arrives in the static PointerProbe.Events
 * list. Take empties that list, so an assertion compares just the events since the previous call.
 */
using System.Numerics;
using LetterTrail.Engine.UI;

namespace LetterTrail.Engine.Tests.UI;

/// <summary>Takes the pointer events a turning character takes (no drag handling), into the probe's journal.</summary>
public sealed class HoverPressProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Name is that of the object carrying the handler, so a hit on the child KidBody is logged as
    /// Kid.enter.
    /// </summary>
    public void OnPointerEnter(PointerEventData d) => PointerProbe.Events.Add(Name + ".enter");
    public void OnPointerExit(PointerEventData d) => PointerProbe.Events.Add(Name + ".exit");
    public void OnPointerDown(PointerEventData d) => PointerProbe.Events.Add(Name + ".down");
    public void OnPointerUp(PointerEventData d) => PointerProbe.Events.Add(Name + ".up");
    public void OnPointerClick(PointerEventData d) => PointerProbe.Events.Add(Name + ".click");
}

/// <summary>Pointer events on 3D objects through a perspective camera, and the image cursor.</summary>
public class Pointer3DTests : UiTest
{
    private readonly Camera _camera;
    private readonly Pointer3DRaycaster _raycaster;
    private readonly GameObject _kid;
    private readonly GameObject _ball;

    public Pointer3DTests()
    {
        // The list is static and outlives a test instance, so entries left by an earlier test
        // would otherwise turn up in the first Take.
        PointerProbe.Events.Clear();
        LayerMask.SetLayerName(9, "Props");
        var eye = GameObject.Create("Eye");
        // Seen from ten units back at 60 degrees, the view at z = 0 is about 11.5 units high, so
        // Ball at x = 4 appears well apart from Kid's box, which ends at x = 1.
        eye.transform.position = new Vector3(0, 0, -10);
        _camera = eye.AddComponent<Camera>();
        _camera.orthographic = false;
        _camera.fieldOfView = 60;
        _raycaster = Pointer3DRaycaster.EnsureOn(_camera);

        // The handler sits on the root; the collider that is hit is on a child.
        _kid = GameObject.Create("Kid");
        _kid.AddComponent<HoverPressProbe>();
        var body = GameObject.Create("KidBody", _kid.transform);
        body.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);

        _ball = GameObject.Create("Ball");
        _ball.layer = 9;
        _ball.transform.position = new Vector3(4, 0, 0);
        _ball.AddComponent<SphereCollider>().radius = 0.8f;
        _ball.AddComponent<HoverPressProbe>();
        Host.Frame();
    }

    /// <summary>Where a world point shows, in top-left pixels.</summary>
    private Vector2 Pixel(Vector3 world)
    {
        // Screen points count y up from the bottom while the host's pointer counts down from the
        // top. With a height of 1080, y = 900 becomes 180.
        var s = _camera.WorldToScreenPoint(world);
        return new Vector2(s.X, Host.Device.Height - s.Y);
    }

    private Vector2 KidAt => Pixel(Vector3.Zero);
    private Vector2 BallAt => Pixel(_ball.transform.position);
    private static readonly Vector2 Empty = new(100, 100);

    private void To(Vector2 p) => MoveTo(p.X, p.Y);

    private List<string> Take()
    {
        // Copied before clearing, since the shared list itself is emptied.
        var e = PointerProbe.Events.ToList();
        PointerProbe.Events.Clear();
        return e;
    }

    [Fact]
    public void Hovering_reports_enter_and_exit_to_the_nearest_handler_with_the_point_hit()
    {
        To(KidAt);
        Assert.Equal(new[] { "Kid.enter" }, Take());
        var hit = EventSystem.current.pointer.pointerCurrentRaycast;
        // The raycast result names the object with the collider, although the event went to the
        // parent that has the handler.
        Assert.Equal("KidBody", hit.gameObject!.Name);
        Assert.Same(_camera, hit.eventCamera);
        // The box is 2 units deep around the origin, so a ray from z = -10 meets its front face at
        // z = -1, whose normal points back at the camera.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), hit.worldPosition) < 1e-3f, hit.worldPosition.ToString());
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.worldNormal) < 1e-3f);

        To(KidAt + new Vector2(5, 5)); // still over the same object: nothing new
        To(BallAt);
        To(Empty);
        Assert.Equal(new[] { "Kid.exit", "Ball.enter", "Ball.exit" }, Take());
    }

    public static TheoryData<string, string[], string[]> Presses => new()
    {
        // case, pointer path after pressing over the kid (release at the last point), events
        { "released over it", new[] { "kid" }, new[] { "Kid.enter", "Kid.down", "Kid.up", "Kid.click" } },
        { "released outside", new[] { "kid", "empty" }, new[] { "Kid.enter", "Kid.down", "Kid.exit", "Kid.up" } },
        { "released over another", new[] { "kid", "ball" }, new[] { "Kid.enter", "Kid.down", "Kid.exit", "Ball.enter", "Kid.up" } },
        { "left and came back", new[] { "kid", "empty", "kid" }, new[] { "Kid.enter", "Kid.down", "Kid.exit", "Kid.enter", "Kid.up", "Kid.click" } },
    };

    /// <summary>
    /// Up follows the press, not the pointer: when released over Ball, Ball gets an enter but no
    /// up, and Kid gets its up after its exit. Leaving and coming back still ends in a click.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void Up_goes_to_the_pressed_object_and_click_only_when_released_over_it(string name, string[] path, string[] expected)
    {
        Vector2 Where(string p) => p switch { "kid" => KidAt, "ball" => BallAt, _ => Empty };
        Press(Where(path[0]).X, Where(path[0]).Y);
        // The first point was used for the press, so a path of one word releases without moving.
        foreach (var p in path.Skip(1)) To(Where(p));
        Release();
        var events = Take();
        Assert.True(expected.SequenceEqual(events), name + ": " + string.Join(", ", events));
    }

    [Fact]
    public void Ui_in_front_blocks_the_ray_until_it_goes()
    {
        // Puts Kid under the pointer first, so that the panel's arrival has to produce an exit.
        To(KidAt);
        Take();
        var canvas = NewCanvas();
        var panel = Box(canvas.transform, "Panel", 0, 0, 1920, 1080);
        panel.gameObject.AddComponent<HoverPressProbe>();
        Click(KidAt.X, KidAt.Y);
        Assert.Equal(new[] { "Kid.exit", "Panel.enter", "Panel.down", "Panel.up", "Panel.click" }, Take());

        // A graphic that takes no pointer does not block.
        panel.raycastTarget = false;
        To(KidAt);
        Assert.Equal(new[] { "Panel.exit", "Kid.enter" }, Take());
        // With the flag back on, the panel takes the pointer from Kid again. Hiding it gives the
        // pointer back, and the expected list has no Panel.exit, as the panel was already inactive
        // by the next move.
        panel.raycastTarget = true;
        To(KidAt);
        panel.gameObject.SetActive(false);
        To(KidAt);
        Assert.Equal(new[] { "Kid.exit", "Panel.enter", "Kid.enter" }, Take());
    }

    [Fact]
    public void Only_layers_on_the_mask_take_events_and_a_camera_gets_one_ray_caster()
    {
        // Ball is on the Props layer, outside this mask, so passing over it leaves no entry.
        _raycaster.eventMask = LayerMask.GetMask("Default");
        To(BallAt);
        To(KidAt);
        Assert.Equal(new[] { "Kid.enter" }, Take());
        _raycaster.eventMask = LayerMask.Everything;
        To(BallAt);
        Assert.Equal(new[] { "Kid.exit", "Ball.enter" }, Take());

        Assert.Same(_raycaster, Pointer3DRaycaster.EnsureOn(_camera));
        Assert.Single(_camera.GetComponents<Pointer3DRaycaster>());

        // Without a ray-caster the 3D objects are out of reach.
        _raycaster.enabled = false;
        // Ball was entered while the ray-caster worked and still gets its exit; Kid is not
        // entered.
        To(KidAt);
        Assert.Equal(new[] { "Ball.exit" }, Take());
    }

    [Fact]
    public void The_cursor_image_is_drawn_last_at_its_hot_spot_and_hides_the_system_cursor_while_set()
    {
        var canvas = NewCanvas();
        Box(canvas.transform, "Panel", 0, 0, 1920, 1080);
        var image = new Texture2D(32, 24, "Hand");
        Cursor.SetCursor(image, new Vector2(4, 6), CursorMode.ForceSoftware);
        To(new Vector2(100, 200));

        var list = Host.Device.LastFrame!;
        var last = list[list.Count - 1];
        Assert.Same(image, last.Texture);
        // Pointer minus hot spot gives the corner: 100 - 4 = 96 and 200 - 6 = 194. The size is the
        // texture's own.
        Assert.Equal(new RectF(96, 194, 32, 24), last.Rect);
        Assert.True(list.HideSystemCursor);
        Assert.Equal(CursorMode.ForceSoftware, Cursor.mode);

        // Without an image the hot spot passed in is dropped, so it reads zero below and not (4,
        // 6). Cursor is static, so this also leaves no image set for later tests.
        Cursor.SetCursor(null, new Vector2(4, 6));
        To(new Vector2(100, 200));
        list = Host.Device.LastFrame!;
        Assert.DoesNotContain(list.Commands.ToArray(), c => c.Texture == image);
        Assert.False(list.HideSystemCursor);
        Assert.Equal(Vector2.Zero, Cursor.hotspot);
    }
}
