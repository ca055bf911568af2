using System.Numerics;

namespace LetterTrail.Engine.UI;

/// <summary>A texture drawn as it is, also one rewritten every frame (video, a painted picture).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture { get; set; }
    /// <summary>Part of the texture shown, v from the top.</summary>
    public RectF uvRect { get; set; } = new(0, 0, 1, 1);

    public override float preferredWidth => texture?.width ?? 0;
    public override float preferredHeight => texture?.height ?? 0;

    protected override void OnPopulate(DrawContext context, in Matrix4x4 world, Color color)
    {
        if (texture == null) context.Rect(world, rectTransform.rect, UiSprites.White.texture, UiSprites.White.UvRect, color);
        else context.Rect(world, rectTransform.rect, texture, uvRect, color);
    }
}
