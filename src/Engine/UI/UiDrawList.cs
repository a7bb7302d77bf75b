using System.Numerics;

namespace LotPilot.Engine;

public enum UiDrawKind
{
    /// <summary>A filled quad, optionally textured, optionally cut by a fill amount.</summary>
    Quad,

    /// <summary>
    /// One run of text of a single colour and weight on one line: <see cref="UiDrawCommand.Rect"/> is the run's box,
    /// its top-left corner where the run is drawn at <see cref="UiDrawCommand.FontSize"/> pixels, its width the measured width.
    /// </summary>
    Text,

    /// <summary>Start clipping to <see cref="UiDrawCommand.Rect"/> (scroll views, masks).</summary>
    PushClip,
    PopClip,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// One drawing command of the UI, in screen pixels from the top-left. The list is rebuilt each frame
/// into reused storage; text runs point into their widget's string by offset and length, so building
/// the list allocates nothing.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Rect Rect;
    public Color Color;
    public Texture? Texture;

    /// <summary>Rotation in degrees about <see cref="Pivot"/> (screen pixels), clockwise on screen.</summary>
    public float Rotation;
    public Vector2 Pivot;

    /// <summary>Fill amount 0..1 and how it cuts the quad; 1 draws all of it.</summary>
    public float Fill;
    public FillMethod FillMethod;

    /// <summary>0 = fill from left/bottom/top (radial: from the top, clockwise); 1 = the other side.</summary>
    public int FillOrigin;

    /// <summary>Corner radius in pixels for rounded panels; 0 for square corners.</summary>
    public float CornerRadius;

    /// <summary>The picture is drawn mirrored left to right.</summary>
    public bool MirrorX;

    public string? Text;
    public int TextStart;
    public int TextLength;
    public float FontSize;
    public bool Bold;
}

/// <summary>The reusable list of UI drawing commands of one frame.</summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _items = new UiDrawCommand[256];

    public int Count { get; private set; }

    public ref UiDrawCommand this[int index] => ref _items[index];

    public void Clear() => Count = 0;

    public ref UiDrawCommand Add()
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        return ref c;
    }

    public ReadOnlySpan<UiDrawCommand> AsSpan() => _items.AsSpan(0, Count);
}

/// <summary>Measures text in the backend's font so layout and drawing agree.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of the characters at the given size.</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize, bool bold);
}

/// <summary>A measurer for headless runs: a fixed fraction of the font size per character.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.58f : 0.55f);
}
