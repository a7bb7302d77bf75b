using System.Numerics;
using LotPilot.Engine;
using Color = LotPilot.Engine.Color;

namespace LotPilot.Desktop;

/// <summary>
/// A line drawn over every screen while the store cannot write, so that a player on a full or read-only
/// disk learns that this session's progress will not be kept before playing on. It disappears as soon as
/// saving works again.
/// </summary>
internal sealed class SaveNotice
{
    public const string English = "Progress is not being saved: the save file cannot be written.";
    public const string Turkish = "İlerleme kaydedilmiyor: kayıt dosyasına yazılamıyor.";

    private readonly IPreferenceStore _store;
    private readonly IDisplay _display;
    private readonly ITextMeasurer _measurer;
    private readonly Func<bool> _turkish;

    public SaveNotice(IPreferenceStore store, IDisplay display, ITextMeasurer measurer, Func<bool> turkish)
    {
        _store = store;
        _display = display;
        _measurer = measurer;
        _turkish = turkish;
    }

    public bool IsShown => !_store.IsSaving;

    public void Draw(IOverlay overlay)
    {
        if (!IsShown)
            return;
        string text = _turkish() ? Turkish : English;
        float w = _display.Width, h = _display.Height;
        float unit = Math.Min(w / 1920f, h / 1080f);
        float size = Math.Max(16f, 34f * unit);
        float width = _measurer.Measure(text, size, false);
        float pad = 14f * unit;
        var box = new Rect(w / 2f - width / 2f - pad, h - size - 3f * pad, width + 2f * pad, size + 2f * pad);
        overlay.DrawRect(box, new Color(0.55f, 0.08f, 0.06f, 0.92f));
        overlay.DrawText(text, new Vector2(box.x + pad, box.y + pad), size, Color.White);
    }
}
