using System.Numerics;

namespace LotPilot.Vehicles;

/// <summary>
/// The solid scenery a chase camera must not sit in or look through: upright boxes (turned about y only)
/// gathered once when the scenery is built. Queries allocate nothing and walk a flat array, which is
/// cheap for the few hundred boxes a lot has.
/// </summary>
public sealed class SightBlockers
{
    private Box[] _boxes = new Box[64];

    public int Count { get; private set; }

    /// <summary>
    /// Adds a box of <paramref name="size"/> centred at <paramref name="center"/>, turned by <paramref name="yaw"/>
    /// degrees. A <paramref name="thin"/> box (a pole, a post) only counts where the camera itself would be
    /// inside it: across the view it hides a sliver, and moving in for every post driven past would be restless.
    /// </summary>
    public void Add(Vector3 center, Vector3 size, float yaw = 0f, bool thin = false)
    {
        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f)
            return;
        if (Count == _boxes.Length)
            Array.Resize(ref _boxes, Count * 2);
        float r = yaw * (MathF.PI / 180f);
        _boxes[Count++] = new Box(center, size * 0.5f, MathF.Cos(r), MathF.Sin(r), thin);
    }

    /// <summary>
    /// How far from <paramref name="from"/> towards <paramref name="to"/> the way is clear, keeping
    /// <paramref name="margin"/> from every box; the whole length when nothing is in the way. Boxes that
    /// hold <paramref name="from"/> itself are passed over: the sight starts inside them and cannot leave.
    /// </summary>
    public float ClearDistance(Vector3 from, Vector3 to, float margin)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-5f)
            return length;
        float nearest = 1f;
        var span = _boxes.AsSpan(0, Count);
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var b = ref span[i];
            var grow = b.Half + new Vector3(margin);
            var a = b.ToLocal(from);
            if (Inside(a, grow))
                continue;
            var e = b.ToLocal(to);
            if (b.Thin && !Inside(e, grow))
                continue;
            if (Enter(a, e - a, grow, nearest, out float t))
                nearest = t;
        }

        return nearest * length;
    }

    private static bool Inside(Vector3 p, Vector3 half)
        => MathF.Abs(p.X) <= half.X && MathF.Abs(p.Y) <= half.Y && MathF.Abs(p.Z) <= half.Z;

    /// <summary>The fraction along a + s·d (s in [0, <paramref name="limit"/>)) where it enters the box of <paramref name="half"/> about the origin.</summary>
    private static bool Enter(Vector3 a, Vector3 d, Vector3 half, float limit, out float enter)
    {
        enter = 0f;
        float leave = limit;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = a[axis], step = d[axis], h = half[axis];
            if (MathF.Abs(step) < 1e-7f)
            {
                if (start < -h || start > h)
                    return false;
                continue;
            }

            float t0 = (-h - start) / step, t1 = (h - start) / step;
            if (t0 > t1)
                (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave)
                return false;
        }

        return enter < limit;
    }

    private readonly record struct Box(Vector3 Center, Vector3 Half, float Cos, float Sin, bool Thin)
    {
        /// <summary>A world point in the box's own axes (the inverse of its yaw, about its centre).</summary>
        public Vector3 ToLocal(Vector3 p)
        {
            var q = p - Center;
            return new Vector3(q.X * Cos - q.Z * Sin, q.Y, q.X * Sin + q.Z * Cos);
        }
    }
}
