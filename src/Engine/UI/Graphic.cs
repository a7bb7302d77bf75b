using System.Numerics;

namespace LotPilot.Engine;

/// <summary>How a graphic's object is drawn this frame: derived from its RectTransform's layout.</summary>
internal readonly struct DrawFrame
{
    public DrawFrame(Matrix3x2 m, float alpha)
    {
        Pivot = new Vector2(m.M31, m.M32);
        Scale = new Vector2(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
        Rotation = MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
        if (MathF.Abs(Rotation) < 1e-4f)
            Rotation = 0f;
        Alpha = alpha;
    }

    /// <summary>The pivot in screen pixels.</summary>
    public readonly Vector2 Pivot;

    /// <summary>Screen pixels per local unit along the object's x and y.</summary>
    public readonly Vector2 Scale;

    /// <summary>Degrees, clockwise on screen.</summary>
    public readonly float Rotation;

    public readonly float Alpha;

    /// <summary>A local rectangle (origin at the pivot) as the unrotated screen rectangle to turn about <see cref="Pivot"/>.</summary>
    public Rect ToScreen(Rect local) => new(Pivot.X + local.x * Scale.X, Pivot.Y + local.y * Scale.Y, local.width * Scale.X, local.height * Scale.Y);
}

/// <summary>Base of everything drawn on a canvas: a colour and whether the pointer can hit it.</summary>
public abstract class Graphic : UIBehaviour
{
    public Color color = Color.White;

    /// <summary>When true the graphic receives the pointer (and blocks whatever lies below it).</summary>
    public bool raycastTarget = true;

    /// <summary>A multiplier a selectable widget sets for its pressed, highlighted and disabled looks.</summary>
    internal Color Tint = Color.White;

    internal abstract void Emit(UiSystem ui, RectTransform rt, in DrawFrame frame);

    internal Color FinalColor(Color c, float alpha)
    {
        var result = c * Tint;
        result.a *= alpha;
        return result;
    }
}

public enum ImageType
{
    Simple,

    /// <summary>Cut by <see cref="Image.fillAmount"/> along <see cref="Image.fillMethod"/>.</summary>
    Filled,
}

/// <summary>A coloured rectangle, optionally with a picture, rounded corners or a fill amount (bars, radial timers).</summary>
public class Image : Graphic
{
    /// <summary>The picture; null draws a plain colour.</summary>
    public Texture? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float fillAmount = 1f;

    /// <summary>0 fills from the left (horizontal), the bottom (vertical) or clockwise from the top (radial); 1 from the other side (radial: anticlockwise).</summary>
    public int fillOrigin;

    /// <summary>Corner radius in canvas units.</summary>
    public float cornerRadius;

    /// <summary>Keeps the picture's aspect ratio, fitted and centred in the rectangle.</summary>
    public bool preserveAspect;

    internal override void Emit(UiSystem ui, RectTransform rt, in DrawFrame frame)
    {
        var c = FinalColor(color, frame.Alpha);
        float fill = type == ImageType.Filled ? Mathf.Clamp01(fillAmount) : 1f;
        if (c.a <= 0f || fill <= 0f)
            return;
        var local = rt.LocalRect;
        if (preserveAspect && sprite is not null && sprite.width > 0 && sprite.height > 0 && local.width > 0f && local.height > 0f)
            local = FitAspect(local, sprite.width / (float)sprite.height);
        ref var cmd = ref ui.DrawList.Add();
        cmd.Kind = UiDrawKind.Quad;
        cmd.Rect = frame.ToScreen(local);
        cmd.Color = c;
        cmd.Texture = sprite;
        cmd.Rotation = frame.Rotation;
        cmd.Pivot = frame.Pivot;
        cmd.Fill = fill;
        cmd.FillMethod = fillMethod;
        cmd.FillOrigin = fillOrigin;
        cmd.CornerRadius = cornerRadius * MathF.Min(frame.Scale.X, frame.Scale.Y);
    }

    internal static Rect FitAspect(Rect r, float aspect)
    {
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) / 2f, r.y, w, r.height);
        }

        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) / 2f, r.width, h);
    }
}

/// <summary>A texture drawn as it is (a camera's render texture, a generated picture).</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;

    /// <summary>Draws the texture mirrored left to right (a rear view that reads like a mirror).</summary>
    public bool mirrored;

    internal override void Emit(UiSystem ui, RectTransform rt, in DrawFrame frame)
    {
        var c = FinalColor(color, frame.Alpha);
        if (c.a <= 0f)
            return;
        ref var cmd = ref ui.DrawList.Add();
        cmd.Kind = UiDrawKind.Quad;
        cmd.Rect = frame.ToScreen(rt.LocalRect);
        cmd.Color = c;
        cmd.Texture = texture;
        cmd.Rotation = frame.Rotation;
        cmd.Pivot = frame.Pivot;
        cmd.Fill = 1f;
        cmd.MirrorX = mirrored;
    }
}
