using System.Numerics;
using LetterTrail.Engine;

namespace LetterTrail.Game.Scenes.Overlays;

/// <summary>Turns the loading icon's dots and makes them breathe, in real time so a paused game still shows it working.</summary>
public sealed class LoadingSpinner : Behaviour
{
    public float degreesPerSecond = 200f;
    public List<Transform> dots = new();

    protected override void Update()
    {
        float now = Time.unscaledTime;
        transform.localRotation = EulerMath.FromEuler(new Vector3(0, 0, -now * degreesPerSecond));
        for (int i = 0; i < dots.Count; i++)
        {
            float pulse = 0.75f + 0.25f * MathF.Sin(now * 6f - i * 0.8f);
            dots[i].localScale = new Vector3(pulse, pulse, 1f);
        }
    }
}
