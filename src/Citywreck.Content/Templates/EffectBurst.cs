using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>
/// A particle burst for effect templates: it carries the burst's settings as plain data and adds the
/// burst itself when the copy wakes, so each copy starts with its own fresh particles.
/// </summary>
public sealed class EffectBurst : Component
{
    public int Count { get; set; } = 24;
    public float Speed { get; set; } = 5f;
    public float Life { get; set; } = 1f;
    public float Size { get; set; } = 0.25f;
    public float EndSize { get; set; } = 0.3f;
    public Color Color { get; set; } = new(1f, 0.75f, 0.3f);
    public Color EndColor { get; set; } = new(0.4f, 0.3f, 0.25f, 0f);
    public float Gravity { get; set; } = 9.81f;
    public float Drag { get; set; } = 0.5f;
    public float Upward { get; set; } = 0.5f;
    public bool Glow { get; set; } = true;

    protected override void OnWake()
    {
        if (SceneObject.IsTemplate) return;
        SceneObject.AddComponent<ParticleBurst>(b =>
        {
            b.Count = Count; b.Speed = Speed; b.Life = Life; b.Size = Size; b.EndSize = EndSize;
            b.Color = Color; b.EndColor = EndColor; b.Gravity = Gravity; b.Drag = Drag; b.Upward = Upward; b.Glow = Glow;
        });
    }
}
