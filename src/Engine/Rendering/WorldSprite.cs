using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Engine;

/// <summary>A picture standing in the world, drawn through the main camera.</summary>
public sealed class WorldSprite : Behaviour, IWorldDrawable
{
    public Sprite? sprite;
    public Color color = Color.white;
    /// <summary>World size of one copy, centred on the object.</summary>
    public Vector2 size = Vector2.One;
    /// <summary>Copies side by side to the right of the first (a backdrop that repeats).</summary>
    public int repeat = 1;
    public int sortingOrder { get; set; }

    public bool UnderCanvas => false;

    protected override void OnEnable() => UiSystem.Current.Register(this);
    protected override void OnDisable() => UiSystem.Current.Unregister(this);

    public void Draw(DrawContext context)
    {
        if (sprite == null) return;
        var m = transform.localToWorldMatrix;
        var uv = sprite.UvRect;
        for (int i = 0; i < repeat; i++)
        {
            var local = new RectF(-size.X / 2 + i * size.X, -size.Y / 2, size.X, size.Y);
            context.Rect(m, local, sprite.texture, uv, color);
        }
    }
}
