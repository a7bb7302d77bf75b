/*
 * Checks key and button bindings from the stored text up to the moving car. The nested Run starts
 * the game on a SQLite save in the test's folder and waits until a level is being played, so
 * several runs one after another on the same folder act as restarts. The conflict and damaged-save
 * tests need no level and use a bare host with the static ControlBindings and KeyBindingStore. As
 * those bindings are reached statically, the conflict tests reset them to the defaults before they
 * bind or check anything.
 */
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.Device;

/// <summary>Rebound keys drive the real car, survive a restart on the same save, show their conflicts and shrug off a damaged save.</summary>
public sealed class KeyBindingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own save, while the
    /// runs inside one test share it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lotpilot-keys-" + Guid.NewGuid().ToString("N"));

    public KeyBindingTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // SQLite may still hold the file for a moment; the temp folder is cleaned later.
        }
    }

    /// <summary>One run of the game on the folder's save, in the park on a plain level.</summary>
    private sealed class Run : IDisposable
    {
        private readonly SqlitePreferenceStore _store;

        public Run(string folder, Action<IPreferenceStore>? before = null)
        {
            _store = new SqlitePreferenceStore(folder);
            Host = new GameTestHost(store: _store);
            // The callback runs before the game is installed, so whatever it stores is already
            // there when the game starts and reads its settings.
            before?.Invoke(_store);
            GameBootstrap.Install(Host.Runtime);
            Assert.True(LaunchRequest.TryParse("career:1:2", out var request, out _));
            request!.Queue();
            Host.LoadScene(GameScenes.Start);
            // The level needs some frames to come up. The wait fails after 30 of them, and the
            // extra second lets the car settle before a test measures its speed.
            Assert.True(Host.RunUntil(() => ParkManager.Instance is { GameStartActive: true }, maxFrames: 30));
            Host.RunSeconds(1f);
        }

        public GameTestHost Host { get; }

        public VehicleController Car => ParkManager.Instance!.CurrentVehicle!.GetComponent<VehicleController>()!;

        /// <summary>The speed after holding <paramref name="key"/> for a while.</summary>
        public float SpeedHolding(KeyCode key, float seconds = 2f)
        {
            // The speed is read straight after the key is released, with no frame in between, so
            // it is the speed reached under the key and not a coasting one. The car keeps rolling
            // afterwards, which matters to whatever is measured next.
            Host.KeyDown(key);
            Host.RunSeconds(seconds);
            Host.KeyUp(key);
            return Car.speed;
        }

        public void Dispose()
        {
            // The host was given the store and may use it while it shuts down, so the store is
            // closed last. Closing it also frees the file for the next run on this folder.
            Host.Dispose();
            _store.Dispose();
        }
    }

    [Fact]
    public void A_rebound_key_drives_the_car_after_a_restart_and_the_old_key_no_longer_does()
    {
        using (var run = new Run(_folder))
        {
            // Gas has two slots. The first is rebound and the second cleared, so that neither W
            // nor the up arrow should still drive the car after the restart.
            Assert.True(KeyBindingStore.BindKey(DriveAction.Gas, 0, KeyCode.G));
            KeyBindingStore.ClearKey(DriveAction.Gas, 1);
            // Escape is refused as a driving key. The next run finds the brake still on S, which
            // shows that the refused call stored nothing.
            Assert.False(KeyBindingStore.BindKey(DriveAction.Brake, 0, KeyCode.Escape));
            KeyBindingStore.BindButton(DriveAction.Handbrake, (int)GamepadButton.RightShoulder);
        }

        using (var run = new Run(_folder))
        {
            Assert.Equal(KeyCode.G, ControlBindings.Key(DriveAction.Gas, 0));
            Assert.Equal(KeyCode.None, ControlBindings.Key(DriveAction.Gas, 1));
            Assert.Equal(KeyCode.S, ControlBindings.Key(DriveAction.Brake, 0));
            Assert.Equal((int)GamepadButton.RightShoulder, ControlBindings.Button(DriveAction.Handbrake));
            // The two old keys are tried while the car stands still. If G came first, its leftover
            // speed would break the narrow range around zero.
            Assert.InRange(run.SpeedHolding(KeyCode.W), -0.5f, 0.5f);
            Assert.InRange(run.SpeedHolding(KeyCode.UpArrow), -0.5f, 0.5f);
            Assert.True(run.SpeedHolding(KeyCode.G) > 5f);

            // The reset has to reach the save as well, since the third run starts from the same
            // folder and expects W again.
            KeyBindingStore.ResetToDefaults();
        }

        using (var run = new Run(_folder))
        {
            Assert.Equal(KeyCode.W, ControlBindings.Key(DriveAction.Gas, 0));
            Assert.True(run.SpeedHolding(KeyCode.W) > 5f);
        }
    }

    /// <summary>
    /// Each case holds a change to the default bindings, the action to ask about and the actions
    /// expected to clash with it. The change is a delegate because it must run inside the test,
    /// after the reset; done while the cases are listed, it would be wiped out.
    /// </summary>
    public static TheoryData<Action, DriveAction, DriveAction[]> ConflictCases() => new()
    {
        { () => { }, DriveAction.Gas, [] },
        { () => ControlBindings.SetKey(DriveAction.Brake, 1, KeyCode.W), DriveAction.Gas, [DriveAction.Brake] },
        { () => ControlBindings.SetKey(DriveAction.Brake, 1, KeyCode.W), DriveAction.Brake, [DriveAction.Gas] },
        { () => ControlBindings.SetButton(DriveAction.Gas, (int)GamepadButton.South), DriveAction.Gas, [DriveAction.Handbrake] },
        // Free slots are not a shared key.
        { () => { ControlBindings.SetKey(DriveAction.Gas, 1, KeyCode.None); ControlBindings.SetKey(DriveAction.Brake, 1, KeyCode.None); }, DriveAction.Gas, [] },
        { () => { ControlBindings.SetKey(DriveAction.HighBeam, 0, KeyCode.L); ControlBindings.SetKey(DriveAction.Hitch, 1, KeyCode.L); }, DriveAction.LowBeam, [DriveAction.HighBeam, DriveAction.Hitch] },
    };

    [Theory]
    [MemberData(nameof(ConflictCases))]
    public void Actions_that_share_a_key_or_a_button_are_found(Action bind, DriveAction action, DriveAction[] expected)
    {
        using var host = new GameTestHost();
        ControlBindings.ResetToDefaults();
        bind();
        // The comparison includes the order: with L on three actions, LowBeam must report HighBeam
        // before Hitch. The action asked about is not in its own list.
        Assert.Equal(expected, KeyBindingStore.Conflicts(action));
    }

    [Fact]
    public void The_default_bindings_have_no_conflicts()
    {
        using var host = new GameTestHost();
        ControlBindings.ResetToDefaults();
        // The loop casts each number below ActionCount to an action, so it relies on the enum
        // running from 0 without gaps.
        for (int a = 0; a < ControlBindings.ActionCount; a++)
            Assert.Empty(KeyBindingStore.Conflicts((DriveAction)a));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"keys\":[9999,-5,200],\"buttons\":[77]}")] // out of range: each such entry keeps its default
    [InlineData("{\"keys\":[],\"buttons\":[]}")]
    [InlineData("{\"keys\":[7]}")] // G for the gas, and nothing said of the rest
    public void Damaged_stored_bindings_fall_back_entry_by_entry(string stored)
    {
        using var host = new GameTestHost();
        host.Store.SetString(KeyBindingStore.Key, stored);
        // Load is called directly, so no scene is needed. It must accept text that is not JSON as
        // well as lists that are too short, and neither may throw.
        KeyBindingStore.Load();
        // Just the last case holds a usable entry, and it belongs to the first gas slot. The other
        // expectations are the same in all four cases, because an unusable or absent entry leaves
        // its neighbours alone.
        var gas = stored == "{\"keys\":[7]}" ? KeyCode.G : KeyCode.W;
        Assert.Equal(gas, ControlBindings.Key(DriveAction.Gas, 0));
        Assert.Equal(KeyCode.UpArrow, ControlBindings.Key(DriveAction.Gas, 1));
        Assert.Equal(KeyCode.S, ControlBindings.Key(DriveAction.Brake, 0));
        Assert.Equal(ControlBindings.DefaultButton(DriveAction.Gas), ControlBindings.Button(DriveAction.Gas));
    }

    [Fact]
    public void A_latched_gas_holds_a_creeping_pace_until_tapped_again_or_braked()
    {
        using var run = new Run(_folder, store => store.SetString(AccessibilitySettings.LatchingGas.Key, "1"));
        // A single tap, not a held key, so any speed six seconds later comes from the latch. The
        // second reading after two more seconds shows that the pace is held and not just passed
        // through.
        run.Host.Press(KeyCode.W);
        run.Host.RunSeconds(6f);
        Assert.True(run.Car.gasLatched);
        Assert.InRange(run.Car.speed, VehicleControls.LatchedSpeed - 1.5f, VehicleControls.LatchedSpeed + 0.5f);
        run.Host.RunSeconds(2f);
        Assert.InRange(run.Car.speed, VehicleControls.LatchedSpeed - 1.5f, VehicleControls.LatchedSpeed + 0.5f);

        // A second tap releases the latch, and four seconds are enough for the car to roll down
        // below 1.
        run.Host.Press(KeyCode.W);
        run.Host.RunSeconds(4f);
        Assert.False(run.Car.gasLatched);
        Assert.True(run.Car.speed < 1f);

        run.Host.Press(KeyCode.W);
        run.Host.RunSeconds(3f);
        Assert.True(run.Car.speed > 3f);
        // The car is latched and moving again at this point. The brake must drop the latch at the
        // press itself, so no more time is run before the check.
        run.Host.Press(KeyCode.S);
        Assert.False(run.Car.gasLatched);
    }
}
