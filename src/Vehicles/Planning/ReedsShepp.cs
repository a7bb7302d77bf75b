/*
 * Curves restates the goal in the start's frame, in units of the turning radius, and the family
 * methods Csc to Ccscc add words for it to one shared list. A word pairs kinds with signed
 * lengths: radians for turns, radii for straights, negative for reverse. The family methods pass
 * their solvers to FourForms, which tries four versions of the goal. Curves then scales the words
 * to metres, drives them with Drive and keeps those that arrive.
 */
namespace LotPilot.Vehicles.Planning;

/// <summary>One piece of a Reeds–Shepp word: a turn at full lock either way, or straight.</summary>
public enum CurveKind
{
    /// <summary>
    /// The value is the sign of the curvature Drive gives to Pose.Arc, so Left driven forwards
    /// raises the yaw: from +z it bends toward +x. Mirror needs Left and Right to be negatives of
    /// each other.
    /// </summary>
    Left = 1,
    Straight = 0,
    Right = -1,
}

/// <summary>A piece of a curve: its kind and signed length in metres (negative drives it backwards).</summary>
public readonly record struct CurvePiece(CurveKind Kind, float Length);

/// <summary>
/// Reeds–Shepp curves: the shortest ways between two poses for a vehicle that turns no tighter than a
/// radius and may reverse, with no obstacles. Each family is solved in the start's frame with the
/// turning radius as the unit; time-flipped and reflected forms cover the other cases. Every candidate
/// is checked by driving it, so a slip in a formula costs a candidate, never a wrong path.
/// </summary>
public static class ReedsShepp
{
    private const float Pi = MathF.PI;
    private const float HalfPi = MathF.PI / 2f;

    /// <summary>All curves found from <paramref name="from"/> to <paramref name="to"/>, shortest first.</summary>
    public static List<CurvePiece[]> Curves(Pose from, Pose to, float radius)
    {
        // The radius must be above zero. From the origin facing +z, with a goal at (5, 10) and a
        // radius of 5, x is 2 and y is 1.
        float dx = to.X - from.X, dz = to.Z - from.Z;
        float c = MathF.Cos(from.Yaw), s = MathF.Sin(from.Yaw);
        // The start's frame: x ahead, y to the side the heading turns toward when it grows.
        float x = (c * dz + s * dx) / radius;
        float y = (c * dx - s * dz) / radius;
        float phi = Pose.AngleDifference(0f, to.Yaw - from.Yaw);

        var words = new List<(CurveKind[] Kinds, float[] Lengths)>();
        Csc(x, y, phi, words);
        Ccc(x, y, phi, words);
        Cccc(x, y, phi, words);
        Ccsc(x, y, phi, words);
        Ccscc(x, y, phi, words);

        var curves = new List<(float Length, CurvePiece[] Pieces)>();
        foreach (var (kinds, lengths) in words)
        {
            var pieces = new List<CurvePiece>(kinds.Length);
            float total = 0f;
            for (int i = 0; i < kinds.Length; i++)
            {
                // Pieces of almost no length are dropped, which leaves an empty array when the two
                // poses coincide.
                if (MathF.Abs(lengths[i]) < 1e-5f)
                    continue;
                pieces.Add(new CurvePiece(kinds[i], lengths[i] * radius));
                total += MathF.Abs(lengths[i]) * radius;
            }

            // A curve must end within 2 cm and 0.01 rad of the goal. NaN fails these comparisons
            // and is dropped too, so the returned list can be empty.
            var end = Drive(from, pieces, radius);
            if (end.DistanceTo(to) < 0.02f && MathF.Abs(Pose.AngleDifference(end.Yaw, to.Yaw)) < 0.01f)
                curves.Add((total, pieces.ToArray()));
        }

        // Equal curves are not merged: a goal straight ahead comes from both the plain and the
        // reflected form of LpSpLp.
        curves.Sort((a, b) => a.Length.CompareTo(b.Length));
        return curves.Select(c2 => c2.Pieces).ToList();
    }

    /// <summary>Where the pieces end when driven from <paramref name="from"/>.</summary>
    public static Pose Drive(Pose from, IReadOnlyList<CurvePiece> pieces, float radius)
    {
        var p = from;
        foreach (var piece in pieces)
            p = p.Arc(piece.Length, (int)piece.Kind / radius);
        return p;
    }

    public static float Length(IReadOnlyList<CurvePiece> pieces) => pieces.Sum(p => MathF.Abs(p.Length));

    private static float Mod2Pi(float a)
    {
        // The remainder keeps the sign of a and is less than a full turn, so one correction brings
        // it into −π to π. An angle of 4 becomes about −2.28, and the solvers' sign tests then
        // reject it as a forward turn.
        float v = a % (2f * Pi);
        if (v < -Pi)
            v += 2f * Pi;
        else if (v > Pi)
            v -= 2f * Pi;
        return v;
    }

    private static void Polar(float x, float y, out float r, out float theta)
    {
        r = MathF.Sqrt(x * x + y * y);
        theta = MathF.Atan2(y, x);
    }

    /// <summary>
    /// Finds the first and last turns of a four-turn word once its middle turns, u and v, are
    /// known.
    /// </summary>
    private static void TauOmega(float u, float v, float xi, float eta, float phi, out float tau, out float omega)
    {
        float delta = Mod2Pi(u - v);
        float a = MathF.Sin(u) - MathF.Sin(delta);
        float b = MathF.Cos(u) - MathF.Cos(delta) - 1f;
        float t1 = MathF.Atan2(eta * a - xi * b, xi * a + eta * b);
        float t2 = 2f * (MathF.Cos(delta) - MathF.Cos(v) - MathF.Cos(u)) + 3f;
        // A negative t2 means t1 points the opposite way, so half a turn is added.
        tau = t2 < 0f ? Mod2Pi(t1 + Pi) : Mod2Pi(t1);
        // The heading changes must add up to phi: tau − u + v − omega = phi, solved here for
        // omega.
        omega = Mod2Pi(tau - u + v - phi);
    }

    private static readonly CurveKind L = CurveKind.Left, R = CurveKind.Right, S = CurveKind.Straight;

    private static void Add(List<(CurveKind[], float[])> words, CurveKind[] kinds, params float[] lengths) => words.Add((kinds, lengths));

    private static CurveKind[] Mirror(CurveKind[] kinds) => kinds.Select(k => (CurveKind)(-(int)k)).ToArray();

    private static float[] Neg(float[] v) => v.Select(a => -a).ToArray();

    /// <summary>Adds a family's solution in its four forms: as is, time-flipped, reflected, and both.</summary>
    private delegate bool Family(float x, float y, float phi, out float t, out float u, out float v);

    /// <summary>
    /// An arc of length t ends at (sin t, 1 − cos t) with heading t; driven backwards, only x and
    /// the heading change sign. So a word solved for (−x, y, −phi) reaches the real goal once its
    /// lengths are negated. Swapping Left and Right does the same for y and phi.
    /// </summary>
    private static void FourForms(float x, float y, float phi, Family family, CurveKind[] kinds, Func<float, float, float, float[]> lengths, List<(CurveKind[], float[])> words)
    {
        if (family(x, y, phi, out float t, out float u, out float v))
            Add(words, kinds, lengths(t, u, v));
        if (family(-x, y, -phi, out t, out u, out v))
            Add(words, kinds, Neg(lengths(t, u, v)));
        if (family(x, -y, -phi, out t, out u, out v))
            Add(words, Mirror(kinds), lengths(t, u, v));
        if (family(-x, -y, phi, out t, out u, out v))
            Add(words, Mirror(kinds), Neg(lengths(t, u, v)));
    }

    // ---- C S C --------------------------------------------------------------------------------

    private static bool LpSpLp(float x, float y, float phi, out float t, out float u, out float v)
    {
        // This vector joins the centres of the start's and the goal's left circles, and the
        // straight is parallel to it and as long. For x = 3, y = 3, phi = π/2 it is (2, 2): u is
        // about 2.83 and both turns are π/4.
        Polar(x - MathF.Sin(phi), y - 1f + MathF.Cos(phi), out u, out t);
        v = 0f;
        if (t >= 0f)
        {
            v = Mod2Pi(phi - t);
            if (v >= 0f)
                return true;
        }

        return false;
    }

    private static bool LpSpRp(float x, float y, float phi, out float t, out float u, out float v)
    {
        Polar(x + MathF.Sin(phi), y - 1f - MathF.Cos(phi), out float u1, out float t1);
        u1 *= u1;
        t = u = v = 0f;
        // u1 is now the squared distance between the start's left circle and the goal's right one.
        // Below 4 the circles overlap and no straight crosses between them; at 8, u is 2 and theta
        // π/4.
        if (u1 >= 4f)
        {
            u = MathF.Sqrt(u1 - 4f);
            float theta = MathF.Atan2(2f, u);
            t = Mod2Pi(t1 + theta);
            v = Mod2Pi(t - phi);
            return t >= 0f && v >= 0f;
        }

        return false;
    }

    private static void Csc(float x, float y, float phi, List<(CurveKind[], float[])> words)
    {
        FourForms(x, y, phi, LpSpLp, [L, S, L], (t, u, v) => [t, u, v], words);
        FourForms(x, y, phi, LpSpRp, [L, S, R], (t, u, v) => [t, u, v], words);
    }

    // ---- C C C --------------------------------------------------------------------------------

    private static bool LpRmL(float x, float y, float phi, out float t, out float u, out float v)
    {
        float xi = x - MathF.Sin(phi), eta = y - 1f + MathF.Cos(phi);
        Polar(xi, eta, out float u1, out float theta);
        t = u = v = 0f;
        // The middle circle touches both left circles, so their centres are at most 4 apart. At 2
        // apart, u is −π/3. The sign of v is left open, so the last turn may run either way.
        if (u1 <= 4f)
        {
            u = -2f * MathF.Asin(0.25f * u1);
            t = Mod2Pi(theta + 0.5f * u + Pi);
            v = Mod2Pi(phi - t + u);
            return t >= 0f && u <= 0f;
        }

        return false;
    }

    private static void Ccc(float x, float y, float phi, List<(CurveKind[], float[])> words)
    {
        FourForms(x, y, phi, LpRmL, [L, R, L], (t, u, v) => [t, u, v], words);
        // Backwards: the same family solved from the goal to the start.
        float xb = x * MathF.Cos(phi) + y * MathF.Sin(phi);
        // This is the start seen from the goal, time-flipped, which leaves phi as it is. Reading a
        // word from its end reverses the order, hence v, u, t below, while the flip keeps the
        // signs.
        float yb = x * MathF.Sin(phi) - y * MathF.Cos(phi);
        FourForms(xb, yb, phi, LpRmL, [L, R, L], (t, u, v) => [v, u, t], words);
    }

    // ---- C C C C ------------------------------------------------------------------------------

    private static bool LpRupLumRm(float x, float y, float phi, out float t, out float u, out float v)
    {
        float xi = x + MathF.Sin(phi), eta = y - 1f - MathF.Cos(phi);
        float rho = 0.25f * (2f + MathF.Sqrt(xi * xi + eta * eta));
        t = u = v = 0f;
        if (rho <= 1f)
        {
            u = MathF.Acos(rho);
            TauOmega(u, -u, xi, eta, phi, out t, out v);
            return t >= 0f && v <= 0f;
        }

        return false;
    }

    private static bool LpRumLumRp(float x, float y, float phi, out float t, out float u, out float v)
    {
        float xi = x + MathF.Sin(phi), eta = y - 1f - MathF.Cos(phi);
        float rho = (20f - xi * xi - eta * eta) / 16f;
        t = u = v = 0f;
        // The squared distance between the centres must lie between 4 and 20 for Acos to give a
        // usable turn; 12 gives rho = 0.5 and u = −π/3.
        if (rho >= 0f && rho <= 1f)
        {
            u = -MathF.Acos(rho);
            if (u >= -HalfPi)
            {
                TauOmega(u, u, xi, eta, phi, out t, out v);
                return t >= 0f && v >= 0f;
            }
        }

        return false;
    }

    private static void Cccc(float x, float y, float phi, List<(CurveKind[], float[])> words)
    {
        // The middle turns are equal in size, here with a change of direction between them, in the
        // next word both in reverse. Neither needs a goal-to-start pass, since read from its end
        // it is one of its own mirrored forms.
        FourForms(x, y, phi, LpRupLumRm, [L, R, L, R], (t, u, v) => [t, u, -u, v], words);
        FourForms(x, y, phi, LpRumLumRp, [L, R, L, R], (t, u, v) => [t, u, u, v], words);
    }

    // ---- C C S C ------------------------------------------------------------------------------

    private static bool LpRmSmLm(float x, float y, float phi, out float t, out float u, out float v)
    {
        float xi = x - MathF.Sin(phi), eta = y - 1f + MathF.Cos(phi);
        Polar(xi, eta, out float rho, out float theta);
        t = u = v = 0f;
        // Below 2 the root would not be real. A rho² of 20 gives r = 4 and u = −2. The reversed
        // quarter turn is not solved for: Ccsc writes it in as −HalfPi, and v allows for it.
        if (rho >= 2f)
        {
            float r = MathF.Sqrt(rho * rho - 4f);
            u = 2f - r;
            t = Mod2Pi(theta + MathF.Atan2(r, -2f));
            v = Mod2Pi(phi - HalfPi - t);
            return t >= 0f && u <= 0f && v <= 0f;
        }

        return false;
    }

    private static bool LpRmSmRm(float x, float y, float phi, out float t, out float u, out float v)
    {
        float xi = x + MathF.Sin(phi), eta = y - 1f - MathF.Cos(phi);
        Polar(-eta, xi, out float rho, out float theta);
        t = u = v = 0f;
        if (rho >= 2f)
        {
            t = theta;
            u = 2f - rho;
            v = Mod2Pi(t + HalfPi - phi);
            return t >= 0f && u <= 0f && v <= 0f;
        }

        return false;
    }

    private static void Ccsc(float x, float y, float phi, List<(CurveKind[], float[])> words)
    {
        FourForms(x, y, phi, LpRmSmLm, [L, R, S, L], (t, u, v) => [t, -HalfPi, u, v], words);
        FourForms(x, y, phi, LpRmSmRm, [L, R, S, R], (t, u, v) => [t, -HalfPi, u, v], words);
        float xb = x * MathF.Cos(phi) + y * MathF.Sin(phi);
        float yb = x * MathF.Sin(phi) - y * MathF.Cos(phi);
        // Unlike L R L in Ccc, these words differ when read from the end, so the kinds are
        // reversed along with the lengths.
        FourForms(xb, yb, phi, LpRmSmLm, [L, S, R, L], (t, u, v) => [v, u, -HalfPi, t], words);
        FourForms(xb, yb, phi, LpRmSmRm, [R, S, R, L], (t, u, v) => [v, u, -HalfPi, t], words);
    }

    // ---- C C S C C ----------------------------------------------------------------------------

    private static bool LpRmSLmRp(float x, float y, float phi, out float t, out float u, out float v)
    {
        float xi = x + MathF.Sin(phi), eta = y - 1f - MathF.Cos(phi);
        Polar(xi, eta, out float rho, out _);
        t = u = v = 0f;
        if (rho >= 2f)
        {
            u = 4f - MathF.Sqrt(rho * rho - 4f);
            // The straight must run backwards, which needs a rho² of at least 20; 40 gives u = −2.
            if (u <= 0f)
            {
                t = Mod2Pi(MathF.Atan2((4f - u) * xi - 2f * eta, -2f * xi + (u - 4f) * eta));
                v = Mod2Pi(t - phi);
                return t >= 0f && v >= 0f;
            }
        }

        return false;
    }

    private static void Ccscc(float x, float y, float phi, List<(CurveKind[], float[])> words)
        => FourForms(x, y, phi, LpRmSLmRp, [L, R, S, L, R], (t, u, v) => [t, -HalfPi, u, -HalfPi, v], words);
}
