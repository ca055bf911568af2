/*
 * Checks that copying a template under a parent of another size leaves its children's layout
 * alone. The template is built detached with one child anchored to the bottom and one stretched,
 * then instantiated and compared with the source.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.Tests.Core;
using LetterTrail.Engine.UI;

namespace LetterTrail.Engine.Tests.UI;

public class InstantiateLayoutTests : EngineTest
{
    [Fact]
    public void A_copied_template_keeps_the_layout_of_children_anchored_away_from_the_centre()
    {
        var template = Templates.BuildDetached(() =>
        {
            var card = GameObject.CreateWith<RectTransform>("Card");
            var crt = (RectTransform)card.transform;
            crt.sizeDelta = new Vector2(300, 400);
            var button = GameObject.CreateWith<RectTransform>("Button", crt);
            var brt = (RectTransform)button.transform;
            // Anchors and pivot are all at the bottom centre, so the button hangs 24 above the
            // card's lower edge.
            brt.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(10, 24), new Vector2(200, 80));
            var fill = GameObject.CreateWith<RectTransform>("Fill", crt);
            ((RectTransform)fill.transform).Stretch();
            return card;
        });
        var parent = GameObject.CreateWith<RectTransform>("Parent");
        ((RectTransform)parent.transform).sizeDelta = new Vector2(1000, 1000);
        var copy = EngineObject.Instantiate(template, parent.transform);

        var b = (RectTransform)copy.transform.Find("Button")!;
        var original = (RectTransform)template.transform.Find("Button")!;
        Assert.Equal(original.localPosition, b.localPosition);
        // The 400 high card reaches down to -200 from its centre, and -200 + 24 = -176. Measuring
        // against the 1000 high parent would give another value.
        Assert.Equal(new Vector3(10, -176, 0), b.localPosition);
        Assert.Equal(new Vector2(10, 24), b.anchoredPosition);
        Assert.Equal(new RectF(-150, -200, 300, 400), ((RectTransform)copy.transform.Find("Fill")!).rect);
    }
}
