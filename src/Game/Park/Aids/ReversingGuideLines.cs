using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Park.Aids;

/// <summary>
/// The reversing camera's lines on the ground: the two tracks the rear wheels (or, with a trailer
/// hitched, the trailer's wheels) will sweep, bending with the steering, and marks across them 0.5, 1
/// and 2 m beyond the rear. With rear parking sensors fitted, each track takes its side's sensor colour;
/// a trailer's tracks that end in a jack-knife are red.
/// Only the aid cameras draw their layer.
/// </summary>
public sealed class ReversingGuideLines : Component
{
    /// <summary>Distances beyond the rear of the three marks, metres.</summary>
    public static readonly float[] MarkDistances = [0.5f, 1f, 2f];

    /// <summary>Just above the bay paint, so the lines are never hidden in it.</summary>
    public const float Height = 0.035f;

    public const float TrackWidth = 0.07f;
    public const float MarkDepth = 0.08f;

    /// <summary>The tracks' colour without sensors, and the sensor colours: clear, near, very near.</summary>
    public static readonly Color TrackColour = new(1f, 0.86f, 0.2f, 1f);
    public static readonly Color SensorClear = new(0.22f, 0.85f, 0.35f, 1f);
    public static readonly Color SensorNear = new(1f, 0.6f, 0.1f, 1f);
    public static readonly Color SensorVeryNear = new(0.92f, 0.18f, 0.16f, 1f);

    /// <summary>The marks' colours, nearest first: red, amber, green, as the road-car convention has them.</summary>
    public static readonly Color[] MarkColours = [new(0.92f, 0.18f, 0.16f, 1f), new(1f, 0.6f, 0.1f, 1f), new(0.22f, 0.85f, 0.35f, 1f)];

    private readonly ReversePath _path = new(samples: 31, length: 3f);
    private Ribbon? _left;
    private Ribbon? _right;
    private Ribbon[] _marks = [];

    /// <summary>The prediction the lines were last drawn from.</summary>
    public ReversePath Path => _path;

    /// <summary>True when the trailer's path, as last predicted, ends in a jack-knife before the lines' length.</summary>
    public bool JackKnifes => _path.ForTrailer && _path.Count < _path.Capacity;

    /// <summary>The left and right tracks' colours as last drawn.</summary>
    public Color LeftColour => _left?.Renderer.sharedMaterial?.color ?? TrackColour;
    public Color RightColour => _right?.Renderer.sharedMaterial?.color ?? TrackColour;

    protected override void Awake()
    {
        _left = new Ribbon(transform, "LeftTrack", _path.Capacity, TrackColour);
        _right = new Ribbon(transform, "RightTrack", _path.Capacity, TrackColour);
        _marks = new Ribbon[MarkDistances.Length];
        for (int i = 0; i < _marks.Length; i++)
            _marks[i] = new Ribbon(transform, "Mark" + MarkDistances[i].ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), 2, MarkColours[i]);
    }

    /// <summary>
    /// Predicts the path from the vehicle as it stands and redraws the lines; <paramref name="sensors"/>
    /// (null without rear sensors) colours the tracks.
    /// </summary>
    public void Refresh(VehicleController vehicle, VehicleSensorSystem? sensors)
    {
        if (_left is null || _right is null)
            return;
        _path.Predict(vehicle);
        int count = _path.Count;
        _left.Track(_path.Left, _path.Heading, count);
        _right.Track(_path.Right, _path.Heading, count);
        for (int i = 0; i < _marks.Length; i++)
        {
            int sample = SampleAt(MarkDistances[i]);
            bool reached = sample < count;
            _marks[i].Show(reached);
            if (reached)
                _marks[i].Across(_path.Left[sample], _path.Right[sample], _path.Heading[sample]);
        }

        if (JackKnifes)
        {
            // Reversing on like this folds the trailer against the car before the lines' end: they say so in red.
            _left.Renderer.sharedMaterial!.color = SensorVeryNear;
            _right.Renderer.sharedMaterial!.color = SensorVeryNear;
            return;
        }

        // The vehicle's own sensors see the trailer behind it, so their colours mean nothing for its path.
        bool coloured = sensors is not null && !_path.ForTrailer;
        _left.Renderer.sharedMaterial!.color = coloured ? SensorColour(sensors!.VehicleRayControllerBackLeft) : TrackColour;
        _right.Renderer.sharedMaterial!.color = coloured ? SensorColour(sensors!.VehicleRayControllerBackRight) : TrackColour;
    }

    /// <summary>The colour of a sensor reading: green when clear (1), amber within 1 m, red within half a metre.</summary>
    public static Color SensorColour(float reading) => reading >= 1f ? SensorClear : reading >= 0.5f ? SensorNear : SensorVeryNear;

    private int SampleAt(float distance) => (int)MathF.Round(distance / _path.Length * (_path.Capacity - 1));

    /// <summary>A flat strip on the ground, its arrays made once and rewritten in place.</summary>
    private sealed class Ribbon
    {
        private readonly Mesh _mesh;
        private readonly Vector3[] _vertices;
        private readonly int _points;

        public Ribbon(Transform parent, string name, int points, Color colour)
        {
            _points = points;
            var go = GameObject.Create(name, parent);
            go.layer = DrivingAids.GuideLayer;
            _vertices = new Vector3[points * 2];
            var normals = new Vector3[points * 2];
            Array.Fill(normals, Vector3.UnitY);
            // Both windings, so the strip shows whichever way the path runs.
            var triangles = new int[(points - 1) * 12];
            for (int i = 0; i < points - 1; i++)
            {
                int a = 2 * i, b = a + 1, c = a + 3, d = a + 2, t = i * 12;
                triangles[t] = a; triangles[t + 1] = b; triangles[t + 2] = c;
                triangles[t + 3] = a; triangles[t + 4] = c; triangles[t + 5] = d;
                triangles[t + 6] = a; triangles[t + 7] = c; triangles[t + 8] = b;
                triangles[t + 9] = a; triangles[t + 10] = d; triangles[t + 11] = c;
            }

            _mesh = new Mesh(name) { vertices = _vertices, normals = normals, uv = new Vector2[points * 2], triangles = triangles };
            Renderer = go.AddComponent<MeshRenderer>();
            Renderer.mesh = _mesh;
            Renderer.sharedMaterial = DrivingAids.LineMaterial(name, colour);
            Renderer.castShadows = false;
            Renderer.receiveShadows = false;
            Renderer.castBlobShadow = false;
        }

        public MeshRenderer Renderer { get; }

        /// <summary>A track through <paramref name="count"/> points, its width across each point's heading; the rest folds onto the last point.</summary>
        public void Track(Vector2[] points, float[] headings, int count)
        {
            Show(count >= 2);
            if (count < 2)
                return;
            for (int i = 0; i < _points; i++)
            {
                int k = Math.Min(i, count - 1);
                var side = ReversePath.Right2(headings[k]) * (TrackWidth / 2f);
                _vertices[2 * i] = Ground(points[k] - side);
                _vertices[2 * i + 1] = Ground(points[k] + side);
            }

            _mesh.MarkChanged();
        }

        /// <summary>A bar from one track to the other, <see cref="MarkDepth"/> deep along the heading.</summary>
        public void Across(Vector2 left, Vector2 right, float heading)
        {
            var along = ReversePath.Forward(heading) * (MarkDepth / 2f);
            _vertices[0] = Ground(left - along);
            _vertices[1] = Ground(left + along);
            _vertices[2] = Ground(right - along);
            _vertices[3] = Ground(right + along);
            _mesh.MarkChanged();
        }

        public void Show(bool on)
        {
            if (Renderer.gameObject.activeSelf != on)
                Renderer.gameObject.SetActive(on);
        }

        private static Vector3 Ground(Vector2 p) => new(p.X, Height, p.Y);
    }
}
