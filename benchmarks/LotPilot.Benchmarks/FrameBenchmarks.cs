using System.Numerics;
using BenchmarkDotNet.Attributes;
using LotPilot.Engine;

namespace LotPilot.Benchmarks;

/// <summary>
/// One frame of a busy headless scene: 1,000 objects that turn in Update, 200 dynamic boxes (half of
/// them interpolated) pushed around a walled yard (continually colliding), a trigger zone they cross, and a few ray casts per
/// frame. After the warm-up a frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    public const int Spinners = 1000;
    public const int Boxes = 200;
    private const float YardHalfSize = 40f;

    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeServices { Seed = 7 });
        BuildScene();
        // Until the boxes have gathered and Aether's contact pools have grown to fit them.
        for (int i = 0; i < 6000; i++)
            _runtime.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Frame() => _runtime.Frame(1f / 60f);

    /// <summary>Builds the scene in the current runtime.</summary>
    public static void BuildScene()
    {
        for (int i = 0; i < Spinners; i++)
        {
            var go = new GameObject("Spinner " + i);
            go.transform.position = new Vector3(Engine.Random.Range(-50f, 50f), 1f, Engine.Random.Range(-50f, 50f));
            go.AddComponent<Spinner>().Speed = Engine.Random.Range(-90f, 90f);
        }

        Wall("North", new Vector3(0, 0, YardHalfSize), new Vector3(2 * YardHalfSize + 1, 1, 1));
        Wall("South", new Vector3(0, 0, -YardHalfSize), new Vector3(2 * YardHalfSize + 1, 1, 1));
        Wall("East", new Vector3(YardHalfSize, 0, 0), new Vector3(1, 1, 2 * YardHalfSize + 1));
        Wall("West", new Vector3(-YardHalfSize, 0, 0), new Vector3(1, 1, 2 * YardHalfSize + 1));
        Wall("Island A", new Vector3(-15, 0, 10), new Vector3(12, 1, 1));
        Wall("Island B", new Vector3(15, 0, -10), new Vector3(1, 1, 12));

        var zone = new GameObject("Zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.size = new Vector3(16, 1, 16);
        trigger.isTrigger = true;
        zone.AddComponent<ZoneCounter>();

        var bodies = new Rigidbody[Boxes];
        for (int i = 0; i < Boxes; i++)
        {
            var go = new GameObject("Box " + i);
            go.transform.position = new Vector3(Engine.Random.Range(-36f, 36f), 0.5f, Engine.Random.Range(-36f, 36f));
            go.transform.eulerAngles = new Vector3(0, Engine.Random.Range(0f, 360f), 0);
            go.AddComponent<BoxCollider>().size = new Vector3(1, 1, 2);
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 100f;
            rb.drag = 0.3f;
            rb.angularDrag = 1f;
            rb.interpolation = i % 2 == 0 ? RigidbodyInterpolation.Interpolate : RigidbodyInterpolation.None;
            rb.velocity = new Vector3(Engine.Random.Range(-4f, 4f), 0, Engine.Random.Range(-4f, 4f));
            bodies[i] = rb;
        }

        var director = new GameObject("Director");
        director.AddComponent<Stirrer>().Bodies = bodies;
        director.AddComponent<Scanner>();
    }

    private static void Wall(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
    }

    private sealed class Spinner : Component
    {
        public float Speed;

        protected internal override void Update() => transform.Rotate(0f, Speed * Time.deltaTime, 0f);
    }

    /// <summary>Pushes a tenth of the boxes every step, round robin, so the yard never falls asleep.</summary>
    private sealed class Stirrer : Component
    {
        public Rigidbody[] Bodies = [];
        private int _next;

        protected internal override void FixedUpdate()
        {
            for (int i = 0; i < Bodies.Length / 10; i++)
            {
                var rb = Bodies[_next];
                _next = (_next + 1) % Bodies.Length;
                // Toward the middle, with a random sideways part, hard enough to keep them bumping.
                var toMiddle = -rb.position with { Y = 0f };
                var push = toMiddle * 20f + new Vector3(Engine.Random.Range(-1f, 1f), 0f, Engine.Random.Range(-1f, 1f)) * 2000f;
                rb.AddForce(push);
            }
        }
    }

    private sealed class Scanner : Component
    {
        public int Hits;

        protected internal override void Update()
        {
            for (int i = 0; i < 8; i++)
            {
                float angle = i * MathF.Tau / 8f + Time.time;
                var direction = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
                if (Engine.Physics.Raycast(Vector3.Zero, direction, out var hit, 50f))
                    Hits += hit.collider.isTrigger ? 0 : 1;
            }
        }
    }

    private sealed class ZoneCounter : Component
    {
        public int Entered;
        public int Staying;

        protected internal override void OnTriggerEnter(Collider other) => Entered++;

        protected internal override void OnTriggerStay(Collider other) => Staying++;

        protected internal override void OnTriggerExit(Collider other) => Entered--;
    }
}
