/*
 * Supplies short interface labels in English or Turkish, picked anew at each read. The label
 * properties and the three naming methods pass both wordings to one helper, which asks the
 * language manager which to return. Nothing is cached here, so a language switch shows the next
 * time a caller reads a label, while text already copied to the screen stays until it is read
 * again. The naming methods turn a drive action, a key or a gamepad button number into display
 * text, each with its own fallback for values it does not list.
 */
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Texts;

/// <summary>
/// The texts of the best runs, the ghost and the settings for every player, in the language the text
/// table shows. Kept beside the table rather than in it: they are read where they are shown.
/// </summary>
public static class PlayTexts
{
    /// <summary>
    /// Comparing with true turns a missing manager (null) into false, so labels read before one
    /// exists come out in English.
    /// </summary>
    private static bool Turkish => LanguageManager.Instance?.IsTurkish == true;

    private static string T(string english, string turkish) => Turkish ? turkish : english;

    public static string NewBest => T("new best", "yeni rekor");
    public static string Best => T("best", "en iyi");
    public static string Ghost => T("Ghost of the best run", "En iyi sürüşün hayaleti");
    public static string PlayForEveryone => T("Play for everyone", "Herkes için oyun");
    public static string Controls => T("Controls", "Kontroller");
    public static string LatchingGas => T("Latching accelerator", "Kilitli gaz pedalı");
    public static string ColourSafe => T("Colour-blind-safe colours", "Renk körlüğüne uygun renkler");
    public static string CameraShake => T("Camera shake", "Kamera sarsıntısı");
    public static string Flashing => T("Flashing effects", "Yanıp sönen efektler");
    public static string UiScale => T("UI scale", "Arayüz boyutu");
    public static string ResetDefaults => T("Reset to defaults", "Varsayılana dön");
    public static string PressKey => T("Press a key or button…", "Bir tuşa ya da düğmeye basın…");
    /// <summary>
    /// The Turkish wording ends in a colon and the English one does not, so a caller adding its own
    /// punctuation gets different results per language.
    /// </summary>
    public static string Conflict => T("also used by", "şunda da kullanılıyor:");
    public static string Keyboard => T("Key", "Tuş");
    public static string Gamepad => T("Gamepad", "Oyun kolu");
    public static string Unbound => T("none", "yok");
    public static string CaptureHint => T("Esc cancels, Delete clears the slot", "Esc vazgeçer, Delete yuvayı boşaltır");

    /// <summary>
    /// An action without an arm here shows its enum name, untranslated in both languages; a new
    /// action therefore needs an arm of its own.
    /// </summary>
    public static string ActionName(DriveAction action) => action switch
    {
        DriveAction.Gas => T("Accelerate", "Gaz"),
        DriveAction.Brake => T("Brake", "Fren"),
        DriveAction.SteerLeft => T("Steer left", "Sola dön"),
        DriveAction.SteerRight => T("Steer right", "Sağa dön"),
        DriveAction.Handbrake => T("Handbrake", "El freni"),
        DriveAction.Creep => T("Creep (half gas)", "Yarım gaz"),
        DriveAction.LowBeam => T("Headlights", "Farlar"),
        DriveAction.HighBeam => T("High beam", "Uzun far"),
        DriveAction.Hitch => T("Hitch trailer", "Römork bağla"),
        DriveAction.GearDrive => T("Gear: drive", "Vites: ileri"),
        DriveAction.GearPark => T("Gear: park", "Vites: park"),
        DriveAction.GearReverse => T("Gear: reverse", "Vites: geri"),
        _ => action.ToString(),
    };

    /// <summary>
    /// Digit keys are named by their offset from Alpha0, so Alpha7 gives 7 and shows "7"; this
    /// relies on the ten values being consecutive. Keys not listed fall back to their enum name,
    /// and None shows a dash.
    /// </summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.None => "—",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.UpArrow => "↑",
        KeyCode.DownArrow => "↓",
        KeyCode.LeftArrow => "←",
        KeyCode.RightArrow => "→",
        KeyCode.Space => T("Space", "Boşluk"),
        KeyCode.Return => "Enter",
        KeyCode.LeftShift => T("L Shift", "Sol Shift"),
        KeyCode.RightShift => T("R Shift", "Sağ Shift"),
        KeyCode.LeftControl => T("L Ctrl", "Sol Ctrl"),
        KeyCode.RightControl => T("R Ctrl", "Sağ Ctrl"),
        KeyCode.LeftAlt => T("L Alt", "Sol Alt"),
        KeyCode.RightAlt => T("R Alt", "Sağ Alt"),
        _ => key.ToString(),
    };

    /// <summary>
    /// Takes a plain number, hence the casts in the arms. Unlike the other two naming methods, an
    /// unlisted number gives a dash rather than its own text, so an empty slot and an unnamed
    /// button look alike.
    /// </summary>
    public static string ButtonName(int button) => button switch
    {
        (int)GamepadButton.South => "Pad A",
        (int)GamepadButton.East => "Pad B",
        (int)GamepadButton.West => "Pad X",
        (int)GamepadButton.North => "Pad Y",
        (int)GamepadButton.LeftShoulder => "LB",
        (int)GamepadButton.RightShoulder => "RB",
        (int)GamepadButton.Start => "Start",
        (int)GamepadButton.Select => "Back",
        (int)GamepadButton.DpadUp => T("D-pad ↑", "Yön ↑"),
        (int)GamepadButton.DpadDown => T("D-pad ↓", "Yön ↓"),
        (int)GamepadButton.DpadLeft => T("D-pad ←", "Yön ←"),
        (int)GamepadButton.DpadRight => T("D-pad →", "Yön →"),
        _ => "—",
    };
}
