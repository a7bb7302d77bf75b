/*
 * Pins down when the engine calls a component's life-cycle methods, by recording each call as text
 * and comparing the record with an expected order. A Recorder and a RecordingBackend add to one
 * static list; the tests build objects, run frames through a GameTestHost or a bare Runtime, and
 * read the list afterwards. Because the list is shared, a test clears it just before the step it
 * measures, and the tests must not run in parallel.
 */
using System.Collections;
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so calls of several recorders and of the render backend land in one sequence. It
        /// outlives a test, so entries of an earlier one remain until someone calls Clear.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Label = "r";

        protected internal override void Awake() => Calls.Add($"{Label}.Awake");
        protected internal override void OnEnable() => Calls.Add($"{Label}.OnEnable");
        protected internal override void Start()
        {
            Calls.Add($"{Label}.Start");
            StartCoroutine(Routine());
        }

        protected internal override void FixedUpdate() => Calls.Add($"{Label}.FixedUpdate");
        protected internal override void Update() => Calls.Add($"{Label}.Update");
        protected internal override void LateUpdate() => Calls.Add($"{Label}.LateUpdate");
        protected internal override void OnDisable() => Calls.Add($"{Label}.OnDisable");
        protected internal override void OnDestroy() => Calls.Add($"{Label}.OnDestroy");

        /// <summary>
        /// One pass of the loop spans one frame: the null yield resumes between Update and
        /// LateUpdate, the end-of-frame yield after LateUpdate. Start launches it and nothing is
        /// logged before the first yield, so the starting frame shows no coroutine entry.
        /// </summary>
        private IEnumerator Routine()
        {
            while (true)
            {
                yield return null;
                Calls.Add($"{Label}.Coroutine");
                yield return WaitForEndOfFrame.Instance;
                Calls.Add($"{Label}.EndOfFrame");
            }
        }
    }

    [Fact]
    public void A_frame_runs_its_phases_in_the_fixed_order()
    {
        using var host = new GameTestHost();
        Recorder.Calls.Clear();
        new GameObject("a").AddComponent<Recorder>();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Calls);

        Recorder.Calls.Clear();
        // The expected lists count on exactly one FixedUpdate in a frame of 0.02 s, so the length
        // is given rather than left to the default.
        host.Frame(0.02f);
        Assert.Equal(new[] { "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, Recorder.Calls);

        Recorder.Calls.Clear();
        host.Frame(0.02f);
        Assert.Equal(new[] { "r.FixedUpdate", "r.Update", "r.Coroutine", "r.LateUpdate", "r.EndOfFrame" }, Recorder.Calls);
    }

    /// <summary>A backend that notes when it is asked to prepare a scene and to draw a frame.</summary>
    private sealed class RecordingBackend : IRenderBackend
    {
        public void Render(Runtime runtime) => Recorder.Calls.Add("render");

        public void Prepare(Runtime runtime) => Recorder.Calls.Add("prepare");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spread_scene_start_builds_starts_and_runs_on_three_frames(bool spread)
    {
        using var runtime = new Runtime(new RuntimeServices { SpreadSceneStarts = spread, RethrowExceptions = true, Renderer = new RecordingBackend() });
        runtime.Scenes.Register(0, "lot", _ => new GameObject("a").AddComponent<Recorder>());
        Recorder.Calls.Clear();
        // An empty frame runs before the request, so the three frames measured below begin with
        // the scene start itself.
        runtime.Frame(0.02f);
        runtime.Scenes.Request(0);

        var frames = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Recorder.Calls.Clear();
            runtime.Frame(0.02f);
            // The filter drops OnEnable, FixedUpdate, LateUpdate and the coroutine entries, so
            // each string shows just the steps a spread start moves between frames.
            frames.Add(string.Join(" ", Recorder.Calls.Where(c => c is "r.Awake" or "r.Start" or "r.Update" or "prepare" or "render")));
        }

        // Spread, each frame does one part of the start, and the backend prepares the scene on the frame between
        // its starts and its first picture; whole, the first frame does all and the next ones update.
        Assert.Equal(
            spread
                ? ["r.Awake", "r.Start prepare", "r.Update render"]
                : ["r.Awake r.Start r.Update render", "r.Update render", "r.Update render"],
            frames);
    }

    private sealed class Spawner : Component
    {
        public Recorder? Spawned;

        protected internal override void Update()
        {
            // Spawns once only; without the check each later Update would add another recorder and
            // mix its calls into the list.
            if (Spawned is null)
                Spawned = new GameObject("late").AddComponent<Recorder>();
        }
    }

    [Fact]
    public void An_object_created_during_Update_starts_on_the_next_frame()
    {
        using var host = new GameTestHost();
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        Recorder.Calls.Clear();
        host.Frame();
        // Awake runs inside AddComponent, so it shows in the spawning frame, while Start and
        // Update wait for the next one.
        Assert.Contains("r.Awake", Recorder.Calls);
        Assert.DoesNotContain("r.Start", Recorder.Calls);
        Assert.DoesNotContain("r.Update", Recorder.Calls);

        Recorder.Calls.Clear();
        host.Frame();
        Assert.Equal("r.Start", Recorder.Calls[0]);
        Assert.Contains("r.Update", Recorder.Calls);
    }

    [Fact]
    public void A_destroyed_object_stays_a_child_until_the_end_of_the_frame()
    {
        using var host = new GameTestHost();
        var parent = new GameObject("parent");
        var child = GameObject.Create("child", parent.transform);
        var rec = child.AddComponent<Recorder>();
        host.Frame();

        Recorder.Calls.Clear();
        // Destroy only schedules: until the next frame has run, the child still counts, its
        // components are alive and IsDestroyed is false.
        EngineObject.Destroy(child);
        Assert.Equal(1, parent.transform.childCount);
        Assert.True(EngineObject.IsAlive(rec));
        Assert.False(child.IsDestroyed);

        host.Frame();
        Assert.Equal(0, parent.transform.childCount);
        Assert.True(child.IsDestroyed);
        // The reference itself is not null, as the line above has just used it; this checks the
        // engine's own == operator, which treats a destroyed object as null. Assert.Null would
        // compare the bare reference and fail.
        Assert.True(child == null);
        Assert.Contains("r.OnDestroy", Recorder.Calls);
        // The coroutine may still run earlier in the destroying frame, so only the calls from
        // OnDestroy onwards are searched.
        Assert.DoesNotContain("r.Coroutine", Recorder.Calls.SkipWhile(c => c != "r.OnDestroy"));
    }

    [Fact]
    public void Disabling_stops_updates_and_enabling_resumes_them()
    {
        using var host = new GameTestHost();
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        host.Frame();
        go.SetActive(false);
        // Clearing after SetActive(false) leaves the following frame alone in the list. There is
        // no clear after SetActive(true), because the OnEnable expected below may be logged by
        // that call itself.
        Recorder.Calls.Clear();
        host.Frame();
        Assert.DoesNotContain("r.Update", Recorder.Calls);
        go.SetActive(true);
        host.Frame();
        Assert.Contains("r.OnEnable", Recorder.Calls);
        Assert.Contains("r.Update", Recorder.Calls);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_a_component_is_logged_and_the_frame_goes_on()
    {
        using var host = new GameTestHost(rethrow: false);
        new GameObject("bad").AddComponent<Thrower>();
        var rec = new GameObject("good").AddComponent<Recorder>();
        Recorder.Calls.Clear();
        host.RunFrames(2);
        Assert.True(host.Runtime.Log.Contains("boom"));
        // LateUpdate comes after the phase that threw, so finding it shows the frame was not cut
        // short.
        Assert.Contains("r.LateUpdate", Recorder.Calls);
    }
}
