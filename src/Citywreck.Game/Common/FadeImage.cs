using Citywreck.Engine;

namespace Citywreck.Game.Common;

/// <summary>Fades the own image from <see cref="startColor"/> to <see cref="endColor"/> in <see cref="lerpSpeed"/> seconds.</summary>
public class FadeImage : Component
{
    public bool fading = false;
    public Color startColor = Color.White;
    public Color endColor = Color.Black;
    public float lerpSpeed = 1f;
    public float t = 0f;

    public void SetFirstColor(Color c)
    {
        t = 0f;
        var image = GetComponent<ImageWidget>();
        if (image != null) image.Color = c;
    }

    protected override void OnFrame()
    {
        if (!fading) return;
        var image = GetComponent<ImageWidget>();
        if (image == null) return;
        var k = Math.Clamp(t, 0f, 1f);
        // At the end use the end colour itself: a blend can miss it by a rounding step and never stop.
        image.Color = k >= 1f ? endColor : Color.Lerp(startColor, endColor, k);
        if (t < 1f) t += Time.DeltaTime / lerpSpeed;
        if (image.Color == endColor) fading = false;
    }
}
