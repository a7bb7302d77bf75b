/*
 * Works the accessibility and key-binding screens by clicking widgets and pressing keys, then ends
 * the runtime and starts another on the same save folder to see what was really stored. Expected
 * values are read both from the labels on screen and from the static settings classes, so a label
 * that disagrees with the setting behind it fails the test.
 */
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.Menu;

/// <summary>The settings for every player behind the settings screen: press-to-bind with its conflicts, the switches and the UI scale, all stored.</summary>
public sealed class PlayForEveryoneTests : IDisposable
{
    private readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Needs the main menu on screen, since it walks down from its settings button; the checks on
    /// the way show which step failed.
    /// </summary>
    private void OpenControls()
    {
        _f.Click("SettingsButton");
        _f.Click("PlayForEveryoneButton");
        Assert.True(_f.IsOpen("PlayForEveryone"));
        _f.Click("ControlsButton");
        Assert.True(_f.IsOpen("ControlBindings"));
    }

    /// <summary>
    /// Widget names are built from the action and the slot, so Brake with slot 1 reads the label
    /// under BrakeSlot1. Slots 0 and 1 hold keys and slot 2 the gamepad button.
    /// </summary>
    private string SlotLabel(DriveAction action, int slot)
        => GameObject.Find($"{action}Slot{slot}")!.transform.Find("Label")!.gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void A_pressed_key_binds_its_slot_conflicts_are_shown_and_the_choice_outlives_a_restart()
    {
        _f.StartReturning();
        OpenControls();

        // Escape while a slot waits cancels the wait, not the screen.
        _f.Click("BrakeSlot1");
        // The ellipsis marks a slot that waits for input; the down arrow seen after the cancel
        // proves that the old binding was kept.
        Assert.Equal("…", SlotLabel(DriveAction.Brake, 1));
        _f.Keys(KeyCode.Escape);
        Assert.True(_f.IsOpen("ControlBindings"));
        Assert.Equal("↓", SlotLabel(DriveAction.Brake, 1));

        // The gas's own key on the brake: both rows say so, with a mark besides the colour.
        _f.Click("BrakeSlot1");
        // W is already the first key of Gas. Binding it here does not take it away there: both
        // actions keep it, and each conflict text names the other action.
        _f.Keys(KeyCode.W);
        Assert.Equal(KeyCode.W, ControlBindings.Key(DriveAction.Brake, 1));
        Assert.Equal("! W", SlotLabel(DriveAction.Brake, 1));
        Assert.Equal("! W", SlotLabel(DriveAction.Gas, 0));
        Assert.Contains("Accelerate", _f.TextOf("ConflictBrake").text);
        Assert.Contains("Brake", _f.TextOf("ConflictGas").text);
        Assert.Equal("", _f.TextOf("ConflictSteerLeft").text);

        // A gamepad button in the third slot; Delete clears a key slot.
        _f.Click("HighBeamSlot2");
        _f.Host.Input.State.GamepadConnected = true;
        // The button state is set directly and held for two frames so that the waiting slot sees
        // it, then released so that it does not count as pressed in the steps that follow.
        _f.Host.Input.State.GamepadButtons[(int)GamepadButton.RightShoulder] = true;
        _f.Host.RunFrames(2);
        _f.Host.Input.State.GamepadButtons[(int)GamepadButton.RightShoulder] = false;
        Assert.Equal((int)GamepadButton.RightShoulder, ControlBindings.Button(DriveAction.HighBeam));
        _f.Click("GasSlot1");
        _f.Keys(KeyCode.Delete);
        Assert.Equal(KeyCode.None, ControlBindings.Key(DriveAction.Gas, 1));
        _f.Stop();

        // The second run repeats none of the bindings, so what it reads can only come from the
        // save. The conflict mark is back too, although only keys were bound.
        _f.StartReturning();
        Assert.Equal(KeyCode.W, ControlBindings.Key(DriveAction.Brake, 1));
        Assert.Equal(KeyCode.None, ControlBindings.Key(DriveAction.Gas, 1));
        Assert.Equal((int)GamepadButton.RightShoulder, ControlBindings.Button(DriveAction.HighBeam));
        OpenControls();
        Assert.Equal("! W", SlotLabel(DriveAction.Gas, 0));
        _f.Click("ResetButton");
        Assert.Equal("W", SlotLabel(DriveAction.Gas, 0));
        Assert.Equal("", _f.TextOf("ConflictGas").text);
        _f.Stop();

        // A third run shows that the reset was stored as well, and did not just change the labels:
        // the second brake key is the down arrow again.
        _f.StartReturning();
        Assert.Equal(KeyCode.DownArrow, ControlBindings.Key(DriveAction.Brake, 1));
    }

    [Fact]
    public void The_switches_and_the_ui_scale_are_stored_and_applied_at_once()
    {
        _f.StartReturning();
        _f.Click("SettingsButton");
        _f.Click("PlayForEveryoneButton");
        _f.Click("LatchingGasToggle");
        Assert.True(ControlBindings.latchingGas);
        // One click turns each of these two off; their values are read after the restart below,
        // where the text caret is also expected to have stopped blinking.
        _f.Click("GhostToggle");
        _f.Click("FlashingToggle");
        // Only the end of the ten presses is checked: 150 % here, which the canvas uses as the
        // factor 1.5, and 80 % or 0.8 after ten presses down in the second run.
        for (int i = 0; i < 10; i++)
            _f.Click("UiScaleUp");
        Assert.Equal("150 %", _f.TextOf("UiScaleValue").text);
        _f.Stop();

        _f.StartReturning();
        Assert.True(ControlBindings.latchingGas);
        Assert.False(AccessibilitySettings.Ghost.Read());
        Assert.False(AccessibilitySettings.FlashingEnabled);
        Assert.False(TouchScreenKeyboard.caretBlinks);
        Assert.Equal(150, AccessibilitySettings.UiScale.Read());
        Assert.Equal(1.5f, CanvasScaler.userScale);
        _f.Click("SettingsButton");
        _f.Click("PlayForEveryoneButton");
        for (int i = 0; i < 10; i++)
            _f.Click("UiScaleDown");
        Assert.Equal("80 %", _f.TextOf("UiScaleValue").text);
        Assert.Equal(0.8f, CanvasScaler.userScale);
    }
}
