/*
 * Paints a frame's UI by walking the draw list once, in order, so later commands cover earlier
 * ones. Quads go through DrawQuad, which sets up any rotation and then picks a rectangular or a
 * swept fill; text runs go to the font set. Clip commands keep a stack whose top is the active
 * scissor, and Draw resets that stack and the screen height before reading a command. DrawRect and
 * DrawText bypass the list and the stack. The scratch arrays are reused from quad to quad, one of
 * them static, so painting must stay on one thread.
 */
using System.Numerics;
using LotPilot.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace LotPilot.Desktop.Rendering;

/// <summary>
/// Draws the UI's command list: quads (colour, picture, horizontal/vertical/radial fill, rotation about a
/// pivot, rounded corners), text runs in the committed fonts, and nested clip rectangles as scissors.
/// Also serves as the immediate overlay (<see cref="IOverlay"/>) drawn above the UI.
/// </summary>
internal sealed class UiPainter : IOverlay
{
    private readonly FontSet _fonts;
    private readonly GpuResources _gpu;
    /// <summary>
    /// Entry i holds clip i already cut down by the clips around it, so returning to a level needs
    /// only that one entry.
    /// </summary>
    private readonly Rect[] _clips = new Rect[32];
    /// <summary>
    /// Scratch outline for DrawRadial, which fills at most six points: the top centre, up to four
    /// corners and the end of the sweep.
    /// </summary>
    private readonly Vector2[] _polygon = new Vector2[16];
    private int _clipDepth;
    private int _screenHeight;

    public UiPainter(FontSet fonts, GpuResources gpu)
    {
        _fonts = fonts;
        _gpu = gpu;
    }

    public void Draw(UiDrawList list, int screenWidth, int screenHeight)
    {
        _screenHeight = screenHeight;
        _clipDepth = 0;
        var items = list.AsSpan();
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            switch (c.Kind)
            {
                case UiDrawKind.Quad:
                    DrawQuad(c);
                    break;
                case UiDrawKind.Text:
                    DrawTextRun(c);
                    break;
                case UiDrawKind.PushClip:
                    PushClip(c.Rect);
                    break;
                case UiDrawKind.PopClip:
                    PopClip();
                    break;
            }
        }

        // A list that forgot to pop must not leave the scissor on for the overlays.
        if (_clipDepth > 0)
        {
            _clipDepth = 0;
            Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// Takes effect at once under whatever scissor is on, so overlays belong after Draw, which
    /// returns with the scissor off.
    /// </summary>
    public void DrawRect(Rect rect, LotPilot.Engine.Color color)
        => Raylib.DrawRectangleRec(new Rectangle(rect.x, rect.y, rect.width, rect.height), SceneRenderer.ToRl(color));

    public void DrawText(string text, Vector2 position, float size, LotPilot.Engine.Color color)
        => _fonts.Draw(text, position, size, false, SceneRenderer.ToRl(color));

    private void DrawQuad(in UiDrawCommand c)
    {
        var r = c.Rect;
        if (r.width <= 0f || r.height <= 0f || c.Color.a <= 0f)
            return;
        // Zero or less means "whole quad" for every method but Radial360, where it draws nothing.
        // A command that leaves Fill at zero is therefore still painted in full.
        float fill = c.Fill;
        if (fill <= 0f && c.FillMethod != FillMethod.Radial360)
            fill = 1f;
        if (fill <= 0f)
            return;
        var tint = SceneRenderer.ToRl(c.Color);
        bool rotated = MathF.Abs(c.Rotation) > 0.01f;
        if (rotated)
        {
            // The matrix calls apply to vertices last to first: move the pivot to the origin, turn
            // by degrees, move back. Nothing may return between this push and the pop below, or
            // later commands would inherit the rotation.
            Rlgl.PushMatrix();
            Rlgl.Translatef(c.Pivot.X, c.Pivot.Y, 0f);
            Rlgl.Rotatef(c.Rotation, 0f, 0f, 1f);
            Rlgl.Translatef(-c.Pivot.X, -c.Pivot.Y, 0f);
        }

        var texture = c.Texture is null ? null : _gpu.Get(c.Texture);
        // A radial fill of 0.999 or more is drawn as a rectangle, the path that also handles
        // rounded corners and mirroring; a partial sweep ignores both.
        if (c.FillMethod == FillMethod.Radial360 && fill < 0.999f)
            DrawRadial(r, fill, c.FillOrigin, texture, tint);
        else
            DrawLinear(r, Math.Min(fill, 1f), c.FillMethod, c.FillOrigin, c.CornerRadius, texture, tint, c.MirrorX);

        if (rotated)
            Rlgl.PopMatrix();
    }

    private static void DrawLinear(Rect r, float fill, FillMethod method, int origin, float radius, GpuTexture? texture, RlColor tint, bool mirror = false)
    {
        // The visible part of the quad, and the same part of the picture (u0..u1, v0..v1 from the top-left).
        float x0 = 0f, x1 = 1f, y0 = 0f, y1 = 1f;
        if (fill < 1f)
        {
            if (method == FillMethod.Horizontal)
            {
                if (origin == 0)
                    x1 = fill;
                else
                    x0 = 1f - fill;
            }
            else
            {
                // Vertical origin 0 fills from the bottom.
                if (origin == 0)
                    y0 = 1f - fill;
                else
                    y1 = fill;
            }
        }

        // With height 100, vertical fill 0.25 and origin 0, y0 is 0.75, so the strip starts 75
        // below the top and is 25 high.
        var dest = new Rectangle(r.x + r.width * x0, r.y + r.height * y0, r.width * (x1 - x0), r.height * (y1 - y0));
        if (texture is null)
        {
            if (radius > 0.5f)
            {
                // Raylib wants roundness as a share of half the shorter side: radius 8 on 100 by
                // 40 gives 0.4. It is measured on the filled part, so a bar cut to 10 wide would
                // give 1.6 and is clamped to 1, a full round end.
                float roundness = Math.Clamp(2f * radius / Math.Min(dest.Width, dest.Height), 0f, 1f);
                Raylib.DrawRectangleRounded(dest, roundness, 8, tint);
            }
            else
            {
                Raylib.DrawRectangleRec(dest, tint);
            }

            return;
        }

        float tw = texture.Texture.Width, th = texture.Texture.Height;
        // Cropping by the same fractions as the destination reveals the picture rather than
        // squeezing it: a 64-pixel-wide picture at horizontal fill 0.25 shows 16 columns.
        var source = new Rectangle(tw * x0, th * y0, tw * (x1 - x0), th * (y1 - y0));
        if (texture.FlipY)
            source = new Rectangle(source.X, th * (1f - y0), source.Width, -source.Height);
        // Raylib mirrors a source of negative width.
        if (mirror)
            source.Width = -source.Width;
        Raylib.DrawTexturePro(texture.Texture, source, dest, Vector2.Zero, 0f, tint);
    }

    /// <summary>A radial fill: the part of the quad swept from the top clockwise (origin 0) or anticlockwise (1).</summary>
    private void DrawRadial(Rect r, float fill, int origin, GpuTexture? texture, RlColor tint)
    {
        var center = r.center;
        float sweep = fill * MathF.PI * 2f;
        float direction = origin == 0 ? 1f : -1f;
        // Walk the quad's outline from the top centre through the corners the sweep passes.
        int n = 0;
        _polygon[n++] = new Vector2(center.X, r.y);
        float[] cornerAngles = CornerAngles(r);
        for (int k = 0; k < 4; k++)
        {
            // Anticlockwise sweeps meet the corners in reverse, so each angle is mirrored to keep
            // the list ascending, which the break relies on. On a square at fill 0.5 the sweep is
            // 180 degrees: corners at 45 and 135 are added, 225 stops the loop, and the outline
            // ends at the bottom centre.
            float a = origin == 0 ? cornerAngles[k] : MathF.PI * 2f - cornerAngles[3 - k];
            if (a >= sweep)
                break;
            _polygon[n++] = origin == 0 ? Corner(r, k) : Corner(r, 3 - k);
        }

        _polygon[n++] = EdgePoint(r, center, sweep * direction);

        uint textureId = texture is null ? Rlgl.GetTextureIdDefault() : texture.Texture.Id;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < n - 1; i++)
        {
            // Raylib culls 2D triangles that are not counter-clockwise on screen; a clockwise sweep is walked backwards.
            Vertex(r, center, texture);
            Vertex(r, origin == 0 ? _polygon[i + 1] : _polygon[i], texture);
            Vertex(r, origin == 0 ? _polygon[i] : _polygon[i + 1], texture);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static readonly float[] s_cornerAngles = new float[4];

    /// <summary>Clockwise angles from "up" of the corners top-right, bottom-right, bottom-left, top-left.</summary>
    private static float[] CornerAngles(Rect r)
    {
        float hw = r.width / 2f, hh = r.height / 2f;
        // Width comes first because the angle is measured from "up", not from the x axis. A 200 by
        // 100 quad gives about 63, 117, 243 and 297 degrees. The returned array is shared and
        // overwritten by the next call.
        float a = MathF.Atan2(hw, hh);
        s_cornerAngles[0] = a;
        s_cornerAngles[1] = MathF.PI - a;
        s_cornerAngles[2] = MathF.PI + a;
        s_cornerAngles[3] = MathF.PI * 2f - a;
        return s_cornerAngles;
    }

    private static Vector2 Corner(Rect r, int k) => k switch
    {
        0 => new Vector2(r.xMax, r.y),
        1 => new Vector2(r.xMax, r.yMax),
        2 => new Vector2(r.x, r.yMax),
        _ => new Vector2(r.x, r.y),
    };

    /// <summary>Where the ray from the centre at a clockwise angle from "up" meets the quad's outline.</summary>
    private static Vector2 EdgePoint(Rect r, Vector2 center, float angle)
    {
        // Screen y grows downwards, hence the minus. The nearer of the side and top or bottom
        // crossings is the outline; a nearly zero component gets a huge distance so that the other
        // one wins.
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float hw = r.width / 2f, hh = r.height / 2f;
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return center + d * MathF.Min(tx, ty);
    }

    private static void Vertex(Rect r, Vector2 p, GpuTexture? texture)
    {
        // Coordinates come from the whole quad, so the picture stays still while the sweep grows.
        // DrawQuad has already rejected zero sizes, which would divide by zero here.
        float u = (p.X - r.x) / r.width, v = (p.Y - r.y) / r.height;
        if (texture is { FlipY: true })
            v = 1f - v;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawTextRun(in UiDrawCommand c)
    {
        if (c.Text is null || c.TextLength <= 0 || c.Color.a <= 0f)
            return;
        // Clamping keeps the slice inside the string: start 3 and length 10 on five letters draws
        // the last two, and a start past the end gives an empty run.
        int start = Math.Clamp(c.TextStart, 0, c.Text.Length);
        int length = Math.Clamp(c.TextLength, 0, c.Text.Length - start);
        var span = c.Text.AsSpan(start, length);
        float size = c.FontSize > 0f ? c.FontSize : 24f;
        bool rotated = MathF.Abs(c.Rotation) > 0.01f;
        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(c.Pivot.X, c.Pivot.Y, 0f);
            Rlgl.Rotatef(c.Rotation, 0f, 0f, 1f);
            Rlgl.Translatef(-c.Pivot.X, -c.Pivot.Y, 0f);
        }

        _fonts.Draw(span, new Vector2(MathF.Round(c.Rect.x), MathF.Round(c.Rect.y)), size, c.Bold, SceneRenderer.ToRl(c.Color));
        if (rotated)
            Rlgl.PopMatrix();
    }

    private void PushClip(Rect rect)
    {
        // Raylib holds a single scissor rectangle, not a stack, so nesting is done here: a child
        // is cut to its parent and can't draw outside it.
        if (_clipDepth > 0)
            rect = Intersect(rect, _clips[_clipDepth - 1]);
        if (_clipDepth < _clips.Length)
            _clips[_clipDepth] = rect;
        _clipDepth++;
        Scissor(rect);
    }

    private void PopClip()
    {
        // A pop without a push is ignored; otherwise the enclosing clip is applied again, or the
        // scissor ends with the outermost one.
        if (_clipDepth == 0)
            return;
        _clipDepth--;
        if (_clipDepth == 0)
            Raylib.EndScissorMode();
        else
            Scissor(_clips[Math.Min(_clipDepth, _clips.Length) - 1]);
    }

    private void Scissor(Rect r)
    {
        // Rounds outwards so partly covered edge pixels are kept: x from 10.4 to 20.2 becomes 10
        // with width 11.
        int x = (int)MathF.Floor(r.x), y = (int)MathF.Floor(r.y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.xMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.yMax) - y);
        Raylib.BeginScissorMode(x, Math.Min(y, _screenHeight), w, h);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        // Rectangles that don't meet give a zero size, not a negative one: 0 to 10 against 20 to
        // 30 yields x 20, width 0.
        return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }
}
