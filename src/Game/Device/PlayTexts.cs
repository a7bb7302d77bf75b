namespace LotPilot.Game;

/// <summary>
/// The texts of the best runs, the ghost and the settings for every player, in the language the text
/// table shows. Kept beside the table rather than in it: they are read where they are shown.
/// </summary>
public static class PlayTexts
{
    private static bool Turkish => LanguageManager.Instance?.IsTurkish == true;

    private static string T(string english, string turkish) => Turkish ? turkish : english;

    public static string NewBest => T("new best", "yeni rekor");
    public static string Best => T("best", "en iyi");
    public static string AidUsed => T("with a driving aid", "sürüş yardımıyla");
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
    public static string Conflict => T("also used by", "şunda da kullanılıyor:");
    public static string Keyboard => T("Key", "Tuş");
    public static string Gamepad => T("Gamepad", "Oyun kolu");
    public static string Unbound => T("none", "yok");
}
