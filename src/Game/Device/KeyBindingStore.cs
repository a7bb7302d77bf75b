using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Device;

/// <summary>The player's key and button choices as the store keeps them: key codes by action and slot, buttons by action.</summary>
public sealed class StoredBindings
{
    public int[] keys = [];
    public int[] buttons = [];
}

/// <summary>
/// Loads the player's bindings into <see cref="ControlBindings"/>, stores every change, and finds the
/// actions that share a key or a button. A stored entry that makes no sense falls back to its default
/// alone; the rest of the player's choices stay.
/// </summary>
public static class KeyBindingStore
{
    public const string Key = "KeyBindings";

    /// <summary>Keys the game keeps for itself: back and pause, full screen, the designer's gizmos.</summary>
    public static bool IsReserved(KeyCode key) => key is KeyCode.None or KeyCode.Escape or KeyCode.F11 or KeyCode.F3 or KeyCode.Count;

    public static void Load()
    {
        ControlBindings.ResetToDefaults();
        string text = PlayerPrefs.GetString(Key);
        if (text.Length == 0)
            return;
        StoredBindings stored;
        try
        {
            stored = JsonUtility.FromJson<StoredBindings>(text) ?? new StoredBindings();
        }
        catch (Exception e)
        {
            Debug.LogWarning($"The stored key bindings do not read ({e.Message}); the defaults drive.");
            return;
        }

        for (int a = 0; a < ControlBindings.ActionCount; a++)
        {
            var action = (DriveAction)a;
            for (int slot = 0; slot < ControlBindings.KeySlots; slot++)
            {
                int i = a * ControlBindings.KeySlots + slot;
                if (i >= stored.keys.Length)
                    continue;
                var key = (KeyCode)stored.keys[i];
                // A free slot is stored as None; anything else must be a key the player may bind.
                if (key == KeyCode.None || !IsReserved(key) && Enum.IsDefined(key))
                    ControlBindings.SetKey(action, slot, key);
            }

            if (a < stored.buttons.Length && stored.buttons[a] >= ControlBindings.NoButton && stored.buttons[a] <= (int)GamepadButton.DpadRight)
                ControlBindings.SetButton(action, stored.buttons[a]);
        }
    }

    public static void Save()
    {
        var stored = new StoredBindings
        {
            keys = new int[ControlBindings.ActionCount * ControlBindings.KeySlots],
            buttons = new int[ControlBindings.ActionCount],
        };
        for (int a = 0; a < ControlBindings.ActionCount; a++)
        {
            for (int slot = 0; slot < ControlBindings.KeySlots; slot++)
                stored.keys[a * ControlBindings.KeySlots + slot] = (int)ControlBindings.Key((DriveAction)a, slot);
            stored.buttons[a] = ControlBindings.Button((DriveAction)a);
        }

        PlayerPrefs.SetString(Key, JsonUtility.ToJson(stored));
    }

    /// <summary>Binds a key to an action's slot and stores it; a reserved key is refused.</summary>
    public static bool BindKey(DriveAction action, int slot, KeyCode key)
    {
        if (IsReserved(key) || slot is < 0 or >= ControlBindings.KeySlots)
            return false;
        ControlBindings.SetKey(action, slot, key);
        Save();
        return true;
    }

    public static void BindButton(DriveAction action, int button)
    {
        ControlBindings.SetButton(action, button);
        Save();
    }

    public static void ClearKey(DriveAction action, int slot)
    {
        ControlBindings.SetKey(action, slot, KeyCode.None);
        Save();
    }

    public static void ResetToDefaults()
    {
        ControlBindings.ResetToDefaults();
        PlayerPrefs.DeleteKey(Key);
    }

    /// <summary>The other actions that share a key or the button of <paramref name="action"/>.</summary>
    public static List<DriveAction> Conflicts(DriveAction action)
    {
        var found = new List<DriveAction>();
        for (int a = 0; a < ControlBindings.ActionCount; a++)
        {
            var other = (DriveAction)a;
            if (other != action && Shares(action, other))
                found.Add(other);
        }

        return found;
    }

    private static bool Shares(DriveAction a, DriveAction b)
    {
        int button = ControlBindings.Button(a);
        if (button != ControlBindings.NoButton && button == ControlBindings.Button(b))
            return true;
        for (int i = 0; i < ControlBindings.KeySlots; i++)
        {
            var key = ControlBindings.Key(a, i);
            if (key == KeyCode.None)
                continue;
            for (int j = 0; j < ControlBindings.KeySlots; j++)
            {
                if (ControlBindings.Key(b, j) == key)
                    return true;
            }
        }

        return false;
    }
}
