using System.Numerics;

namespace LotPilot.Engine.Testing;

/// <summary>
/// A headless runtime for tests: in-memory store, fake device, scripted input and services, and a
/// fixed-step clock. Steps read like a player's actions: RunFrames, RunSeconds, RunUntil, Click, Press.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private float _realTime;

    public GameTestHost(int width = 1920, int height = 1080, IPreferenceStore? store = null, int seed = 12345, bool rethrow = true)
    {
        Store = store ?? new MemoryPreferenceStore();
        Display = new HeadlessDisplay(width, height);
        Runtime = new Runtime(new RuntimeServices
        {
            Store = Store,
            Device = Device,
            Display = Display,
            Input = Input,
            Audio = Audio,
            Ads = Ads,
            Analytics = Analytics,
            Seed = seed,
            RethrowExceptions = rethrow,
        });
        Runtime.Clock.RealTimeSource = () => _realTime;
        Analytics.RealTime = () => _realTime;
    }

    public Runtime Runtime { get; }
    public IPreferenceStore Store { get; }
    public FakeDevice Device { get; } = new();
    public HeadlessDisplay Display { get; }
    public ScriptedInput Input { get; } = new();
    public SilentAudioDevice Audio { get; } = new();
    public ScriptedAdvertising Ads { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();

    public void Frame(float dt = FrameTime)
    {
        _realTime += dt;
        Runtime.Frame(dt);
    }

    public void RunFrames(int frames, float dt = FrameTime)
    {
        for (int i = 0; i < frames; i++)
            Frame(dt);
    }

    /// <summary>Runs frames for the given seconds of unscaled time.</summary>
    public void RunSeconds(float seconds, float dt = FrameTime)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        RunFrames(frames, dt);
    }

    /// <summary>Runs frames until the condition holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000, float dt = FrameTime)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Frame(dt);
        }

        return condition();
    }

    public void LoadScene(int index)
    {
        Runtime.Scenes.Request(index);
        Frame();
    }

    public void KeyDown(KeyCode key) => Input.State.Keys[(int)key] = true;

    public void KeyUp(KeyCode key) => Input.State.Keys[(int)key] = false;

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Press(KeyCode key)
    {
        KeyDown(key);
        Frame();
        KeyUp(key);
        Frame();
    }

    public void PointerDown(Vector2 position)
    {
        Input.State.MousePosition = position;
        Input.State.MouseButtons[0] = true;
        Frame();
    }

    public void PointerMove(Vector2 position)
    {
        Input.State.MousePosition = position;
        Frame();
    }

    public void PointerUp(Vector2 position)
    {
        Input.State.MousePosition = position;
        Input.State.MouseButtons[0] = false;
        Frame();
    }

    /// <summary>Presses and releases the pointer at a screen position.</summary>
    public void ClickAt(Vector2 position)
    {
        PointerDown(position);
        PointerUp(position);
    }

    /// <summary>Clicks the centre of the active object with this name (a button or any widget with a rect).</summary>
    public void Click(string objectName)
    {
        var go = GameObject.Find(objectName) ?? throw new InvalidOperationException($"No active object named '{objectName}'.");
        var rect = Runtime.UI.ScreenRectOf(go) ?? throw new InvalidOperationException($"'{objectName}' has no on-screen rectangle.");
        ClickAt(rect.center);
    }

    public void Dispose() => Runtime.Dispose();
}
