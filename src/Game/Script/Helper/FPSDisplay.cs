using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>A debug label with the frame rate, measured in real time whatever the time scale.</summary>
public sealed class FPSDisplay : Behaviour, IImmediateDraw
{
    public float deltaTime;
    public int fps;

    [NoCopy] private string _label = "";
    [NoCopy] private int _labelFps = -1;

    protected override void Update() => deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;

    public void OnImmediateDraw(DrawList list)
    {
        // Before any frame time the rate is unknown; ceil(1/0) would show a nonsense number.
        if (deltaTime <= 0f) return;
        fps = (int)MathF.Ceiling(1f / deltaTime);
        if (fps != _labelFps)
        {
            _labelFps = fps;
            _label = "FPS: " + fps;
        }
        var rect = new RectF(Screen.width - 120, Screen.height - 50, 100, 30);
        ImmediateText.Draw(list, rect, _label, 24, new Color(1, 1, 1, 1), TextAnchor.LowerRight, source: this);
    }
}
