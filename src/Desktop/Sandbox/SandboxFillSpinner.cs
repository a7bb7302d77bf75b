using LotPilot.Engine;

namespace LotPilot.Desktop.Sandbox;

/// <summary>Animates a radial and a horizontal fill so the UI painter's fills can be watched.</summary>
public sealed class SandboxFillSpinner : Component
{
    private Image? _radial;
    private Image? _bar;

    public void Set(Image radial, Image bar)
    {
        _radial = radial;
        _bar = bar;
    }

    protected override void Update()
    {
        float t = Time.time;
        if (_radial is not null)
            _radial.fillAmount = 0.15f + 0.85f * (0.5f + 0.5f * MathF.Sin(t * 0.8f));
        if (_bar is not null)
            _bar.fillAmount = 0.5f + 0.5f * MathF.Sin(t * 1.3f);
    }
}
