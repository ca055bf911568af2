using System.Globalization;

namespace LetterTrail.Game;

/// <summary>How a count-down value is shown: never below zero, although the tracer reports the raw value.</summary>
public static class CountdownDisplay
{
    public static float Shown(float remainingTime) => float.IsNaN(remainingTime) ? 0f : MathF.Max(0f, remainingTime);

    public static string Text(float remainingTime) => string.Format(CultureInfo.InvariantCulture, "{0:F1}s", Shown(remainingTime));
}
