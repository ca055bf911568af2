/*
 * Fills the main scene with one object whose behaviour draws a plain background, a rounded plate
 * and the game's name directly into the draw list.
 */
using System.Numerics;
using LetterTrail.Engine;

namespace LetterTrail.Game.Scenes;

/// <summary>The main scene until its screens exist: the background and the game's name.</summary>
public static class PlaceholderMainScene
{
    public static readonly Color Background = new(0.55f, 0.80f, 0.95f, 1f);

    public static void Build(Scene scene)
    {
        var go = new GameObject("Background");
        go.AddComponent<PlaceholderBackground>();
    }
}

public sealed class PlaceholderBackground : Behaviour, IImmediateDraw
{
    public void OnImmediateDraw(DrawList list)
    {
        list.ClearColor = PlaceholderMainScene.Background;
        float w = Screen.width, h = Screen.height;
        list.FillRect(new RectF(0, 0, w, h), PlaceholderMainScene.Background, this);
        // Sizes are fractions of the screen, read on every draw, so the plate follows a resize: at
        // 1920x1080 it is 768x216 at (576, 432).
        list.RoundedRect(new RectF(w * 0.3f, h * 0.4f, w * 0.4f, h * 0.2f), h * 0.05f, new Color(1f, 0.85f, 0.3f, 1f), this);
        list.Text("LetterTrail", null, h * 0.08f, new Vector2(w * 0.36f, h * 0.46f), new Color(0.2f, 0.2f, 0.4f, 1f), this);
    }
}
