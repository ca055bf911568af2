/*
 * Eases a shadow towards the player's X and Y in Update and scales it by the height of
 * ShadowTarget. The last computed scale is kept in a field, which SnapShadowPosition applies at
 * once instead of easing.
 */
using System.Numerics;
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>The mascot's blob shadow: follows the mascot and shrinks as its hips rise.</summary>
public sealed class ShadowFollow : Behaviour
{
    public const float RestHeight = 1.47f;
    public const float HeightRange = 5.53f;

    public static ShadowFollow? Instance { get; private set; }

    public Transform? Player;
    public Transform? Shadow;
    public Transform? ShadowTarget;
    public float scale;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A newer instance may have taken the slot in Awake; only the current holder clears it.
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (Player == null || Shadow == null || ShadowTarget == null) return;
        float dt = Time.deltaTime;
        var old = Shadow.position;
        var target = new Vector3(Player.position.X, Player.position.Y, old.Z);
        // The share of the gap closed this frame: about 0.13 at 60 frames a second. The clamp
        // stops a frame longer than 1/8 second from overshooting.
        float f = Math.Clamp(dt * 8f, 0f, 1f);
        Shadow.position = old + (target - old) * f;

        // Height 1.47 gives t = 0 and s = -1, full size with both axes negative; 4.235 gives -0.5;
        // 7.0 and above give 0.
        float t = (ShadowTarget.localPosition.Y - RestHeight) / HeightRange;
        float s = Math.Clamp(t, 0f, 1f) - 1f;
        scale = s;
        var oldScale = Shadow.localScale;
        float g = Math.Clamp(dt * 10f, 0f, 1f);
        Shadow.localScale = oldScale + (new Vector3(s, s, 1f) - oldScale) * g;
    }

    public void SnapShadowPosition()
    {
        if (Player == null || Shadow == null) return;
        var p = Shadow.position;
        // Only X jumps; Y is left to the easing in Update.
        Shadow.position = new Vector3(Player.position.X, p.Y, p.Z);
        Shadow.localScale = new Vector3(scale, scale, 1f);
    }
}
