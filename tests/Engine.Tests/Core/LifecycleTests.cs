/*
 * Exercises scene loading, persistent singletons, waiting coroutines, templates, seeded random
 * numbers and the clock. Each test creates a GameTestHost, and static classes such as Resources
 * and Time then work on that host's runtime. Tests that load scenes call RegisterScenes first,
 * because a scene here is just a callback that builds objects. Nothing waits in real time: the
 * tests move the clock by running frames or simulated seconds.
 */
using System.Collections;
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private sealed class Keeper : Component
    {
        /// <summary>
        /// A static field outlives the object and the host that filled it, so a keeper from one
        /// runtime would block the next unless the engine clears it.
        /// </summary>
        public static Keeper? Instance;
        public bool Registered;

        /// <summary>
        /// Claim receives the field by reference, so it can both see an existing keeper and record
        /// this one. The first keeper gets true and stays in Instance.
        /// </summary>
        protected internal override void Awake() => Registered = PersistentSingleton.Claim(this, ref Instance);
    }

    private sealed class Marker : Component
    {
    }

    private static void RegisterScenes(Runtime runtime)
    {
        // Every load of scene 0 builds another keeper. Loading it a second time is how the test
        // below produces the duplicate.
        runtime.Scenes.Register(0, "start", _ =>
        {
            new GameObject("keeper").AddComponent<Keeper>();
            new GameObject("scene0-thing").AddComponent<Marker>();
        });
        runtime.Scenes.Register(1, "menu", _ => new GameObject("scene1-thing").AddComponent<Marker>());
    }

    [Fact]
    public void Kept_objects_survive_loads_and_a_second_persistent_singleton_removes_itself()
    {
        using var host = new GameTestHost();
        RegisterScenes(host.Runtime);
        host.LoadScene(0);
        var first = Keeper.Instance;
        Assert.NotNull(first);
        Assert.True(first!.Registered);

        // The load discards scene 0's ordinary object, while the keeper survives because it was
        // claimed as persistent.
        host.LoadScene(1);
        Assert.Null(GameObject.Find("scene0-thing"));
        Assert.NotNull(GameObject.Find("scene1-thing"));
        Assert.Same(first, Keeper.Instance);

        host.LoadScene(0);
        // Destruction takes effect at the end of a frame, so this frame lets the duplicate go
        // before keepers are counted.
        host.Frame();
        Assert.Same(first, Keeper.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<Keeper>());
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void A_new_runtime_clears_static_instances()
    {
        using (var host = new GameTestHost())
        {
            new GameObject("keeper").AddComponent<Keeper>();
            Assert.NotNull(Keeper.Instance);
        }

        using var next = new GameTestHost();
        // "is null" tests the reference itself. A comparison with == could also accept a destroyed
        // keeper still held in the field.
        Assert.True(Keeper.Instance is null);
    }

    [Fact]
    public void SceneLoaded_is_raised_after_the_new_objects_ran_Awake()
    {
        using var host = new GameTestHost();
        RegisterScenes(host.Runtime);
        bool keeperAwake = false;
        int loaded = -1;
        // The handler notes whether the keeper exists at the moment the event is raised; checking
        // after the frame would say nothing about the order.
        SceneManager.sceneLoaded += s =>
        {
            loaded = s.buildIndex;
            keeperAwake = Keeper.Instance is not null;
        };
        // LoadScene only requests the load. The index stays at -1, which no registered scene uses,
        // until the next frame carries it out.
        SceneManager.LoadScene(0);
        Assert.Equal(-1, loaded);
        host.Frame();
        Assert.Equal(0, loaded);
        Assert.True(keeperAwake);
    }

    private sealed class Waiter : Component
    {
        public int Stage;
        public Template? Loaded;

        public IEnumerator WaitSeconds()
        {
            yield return new WaitForSeconds(1f);
            Stage = 1;
        }

        public IEnumerator LoadAsync()
        {
            var req = Resources.LoadAsync("Props/Cone");
            // Even a registered template is not ready within the call that asks for it. Yielding
            // the request suspends the routine until the asset can be read.
            Assert.False(req.isDone);
            yield return req;
            Loaded = req.asset as Template;
        }
    }

    [Fact]
    public void WaitForSeconds_stands_still_at_time_scale_zero()
    {
        using var host = new GameTestHost();
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.WaitSeconds());
        Time.timeScale = 0f;
        // Three simulated seconds exceed the one-second wait, but at scale zero none of them count
        // towards it.
        host.RunSeconds(3f);
        Assert.Equal(0, w.Stage);
        Time.timeScale = 1f;
        // Scaled time reaches 0.9 s here and 1.1 s after the next run, so the wait must end
        // between the two, with 0.1 s to spare on either side.
        host.RunSeconds(0.9f);
        Assert.Equal(0, w.Stage);
        host.RunSeconds(0.2f);
        Assert.Equal(1, w.Stage);
    }

    [Fact]
    public void Templates_load_by_path_synchronously_and_on_a_later_frame()
    {
        using var host = new GameTestHost();
        var cone = host.Runtime.Resources.Register("Props/Cone", () =>
        {
            var root = new GameObject("Cone");
            GameObject.Create("Tip", root.transform, new Vector3(0, 1, 0)).AddComponent<Marker>();
            return root;
        });
        Assert.Same(cone, Resources.Load("Props/Cone"));
        // The id is computed from "Cone" alone, not from the full path "Props/Cone".
        Assert.Same(cone, host.Runtime.Resources.FindById(Template.StableId("Cone")));

        var made = EngineObject.Instantiate(cone, new Vector3(5, 0, 0), Quaternion.Identity);
        // The root stands at (5,0,0) and the tip sits at (0,1,0) within it, which makes (5,1,0) in
        // the world.
        Assert.Equal(new Vector3(5, 1, 0), made.transform.Find("Tip")!.position);

        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.LoadAsync());
        Assert.Null(w.Loaded);
        host.RunFrames(2);
        Assert.Same(cone, w.Loaded);
    }

    [Fact]
    public void Random_is_deterministic_for_a_seed()
    {
        using var a = new GameTestHost(seed: 7);
        var first = Enumerable.Range(0, 5).Select(_ => Random.Range(0, 100)).ToArray();
        // Seeding again with the host's own seed must restart the same sequence, so both ways of
        // seeding have to agree.
        Random.InitState(7);
        var again = Enumerable.Range(0, 5).Select(_ => Random.Range(0, 100)).ToArray();
        Assert.Equal(first, again);
        // The upper bound of the integer form is exclusive: Range(3, 6) yields 3, 4 or 5. The
        // float form may return values up to its upper bound.
        Assert.All(Enumerable.Range(0, 200).Select(_ => Random.Range(3, 6)), v => Assert.InRange(v, 3, 5));
        Assert.All(Enumerable.Range(0, 200).Select(_ => Random.Range(-1f, 1f)), v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void Delta_time_is_scaled_and_capped()
    {
        using var host = new GameTestHost();
        // Half a second is above the cap, so deltaTime becomes 0.1 while the unscaled value keeps
        // the full 0.5.
        host.Frame(0.5f);
        Assert.Equal(0.1f, Time.deltaTime, 5);
        Assert.Equal(0.5f, Time.unscaledDeltaTime, 5);
        Time.timeScale = 0.5f;
        // This frame is below the cap, so only the scale applies: 0.02 × 0.5 = 0.01.
        host.Frame(0.02f);
        Assert.Equal(0.01f, Time.deltaTime, 5);
        Assert.Equal(2, Time.frameCount);
    }
}
