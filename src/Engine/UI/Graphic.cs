using System.Numerics;

namespace LetterTrail.Engine.UI;

/// <summary>A drawable rectangle of a canvas: colour, pointer-target flag, effects (outline, shadow).</summary>
public abstract class Graphic : Behaviour, ICanvasDrawable, ILayoutElement
{
    [NoCopy] private readonly List<Shadow> _effects = new();

    public Color color { get; set; } = Color.white;
    /// <summary>Whether pointer hits stop at this graphic.</summary>
    public bool raycastTarget { get; set; } = true;
    /// <summary>Multiplied with the colour; selectables fade it for their states.</summary>
    public Color tintColor { get; set; } = Color.white;

    public RectTransform rectTransform => (RectTransform)transform;

    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { enabled: true } c) return c;
            return null;
        }
    }

    internal void AddEffect(Shadow e) { if (!_effects.Contains(e)) _effects.Add(e); }
    internal void RemoveEffect(Shadow e) => _effects.Remove(e);

    public void Draw(DrawContext context)
    {
        if (transform is not RectTransform) return;
        var m = transform.localToWorldMatrix;
        var c = color * tintColor;
        for (int i = 0; i < _effects.Count; i++)
        {
            var e = _effects[i];
            if (!e.isActiveAndEnabled) continue;
            for (int pass = 0; pass < e.PassCount; pass++)
            {
                context.BeginEffect(e.PassOffset(pass), e.effectColor);
                OnPopulate(context, m, c);
                context.EndEffect();
            }
        }
        OnPopulate(context, m, c);
    }

    /// <summary>Adds the graphic's quads or text with the given world matrix and colour.</summary>
    protected abstract void OnPopulate(DrawContext context, in Matrix4x4 world, Color color);

    /// <summary>Whether a point in local space hits the graphic.</summary>
    public virtual bool Raycast(Vector2 localPoint) => rectTransform.rect.Contains(localPoint);

    public virtual float minWidth => 0;
    public virtual float minHeight => 0;
    public virtual float preferredWidth => 0;
    public virtual float preferredHeight => 0;
    public virtual float flexibleWidth => -1;
    public virtual float flexibleHeight => -1;
}
