/*
 * Holds the screens' texts as public fields, filled for one language at a time. Awake publishes
 * the component as Instance, stores the code that ChosenLanguage returns and calls CheckLanguage,
 * which reads that code back and runs the Assign methods for Turkish or English. A valid choice
 * stored by the player wins over the device language. ApplyChoice repeats the storing and the
 * assigning after a change, but a screen that has already copied a string keeps the old one until
 * it refreshes. A new text needs a field here and a line with both languages in one of the Assign
 * methods.
 */
using LotPilot.Engine;

namespace LotPilot.Game.Texts;

/// <summary>
/// The table of every text the screens show, in Turkish or English. The language is not a player
/// option: it follows the device language each time the component is created and is remembered under
/// "language" as "tr" or "en". Screens copy the fields into their text widgets when they build or refresh.
/// </summary>
/// <remarks>
/// Texts are used exactly as they stand, spelling included ("EFECT", "TEBRiKLER"); "\n" is a line break
/// of the text, and the rich-text tags are drawn by the text widgets.
/// </remarks>
public sealed class LanguageManager : Component
{
    /// <summary>The key under which the language code is stored.</summary>
    public const string LanguageKey = "language";

    /// <summary>The last table created; every reader goes through it.</summary>
    public static LanguageManager? Instance;

    /// <summary>
    /// The fields start as empty strings, so a screen that reads one before CheckLanguage has run
    /// gets a blank caption and not null. They can be written from anywhere, but the next
    /// CheckLanguage that knows the stored code overwrites such a value.
    /// </summary>
    public string GaragaText = "";
    public string SpeedText = "";
    public string BrakeText = "";
    public string AccelerationText = "";
    public string FuelText = "";
    public string ModificationText = "";
    public string SelectText = "";
    public string SelectedText = "";
    public string BuyText = "";
    public string BackText = "";
    public string TestDriveText = "";
    public string GarageInfoText = "";
    public string SettingsInfoText = "";
    public string CarShopText = "";
    public string CarShopInfoText = "";
    public string LuckWheelText = "";
    public string VersionText = "";
    public string SetupText = "";
    public string ColorText = "";
    public string RimText = "";
    public string SpoilerText = "";
    public string RoofText = "";
    public string SensorText = "";
    public string PlateText = "";
    public string AddedText = "";
    public string FrontSensorText = "";
    public string BackSensorText = "";
    public string ChangePlateText = "";
    public string RemovePlateText = "";
    public string AddPlateText = "";
    public string GameModeText = "";
    public string CareerText = "";
    public string TimeModeText = "";
    public string FreeModeText = "";
    public string SeasonText = "";
    public string SettingsText = "";
    public string PlayText = "";
    public string QualityText = "";
    public string EffectText = "";
    public string MusicText = "";
    public string ControllerText = "";
    public string PermissionText = "";
    public string FpsText = "";
    public string SettingsSteeringWheelText = "";
    public string TimeSecText = "";
    public string LevelText = "";
    public string ExitText = "";
    public string RepeatText = "";
    public string ResumeText = "";
    public string ParkPauseText = "";
    public string ChooseControlText = "";
    public string SteeringWheelText = "";
    public string ArrowText = "";
    public string SliderText = "";
    public string HomeText = "";
    public string NextText = "";
    public string GameWinText = "";
    /// <summary>
    /// Two failures have texts of their own: this one is for a crash, the next for a clock that has
    /// run out.
    /// </summary>
    public string GameFailedText = "";
    public string GameFailedTimesUpText = "";
    public string Earn2XText = "";
    public string MenuText = "";
    public string InfoCarControlChoiseText = "";
    public string InfoParkHereText = "";
    public string InfoStarText = "";
    public string InfoGearText = "";
    public string InfoGasText = "";
    public string InfoBrakeText = "";
    public string InfoOKText = "";
    public string InfoControllerText = "";
    public string BonusInfoKamyonText = "";
    public string BonusInfoTruckText = "";
    public string BonusInfoFreeCrashText = "";
    public string BonusInfoTakeTrailerText = "";
    public string BonusInfoTrailerDoesntCrashText = "";
    public string AcceptText = "";
    public string TitleAcceptText = "";
    public string DescAcceptText = "";
    public string TermsText = "";
    public string PrivacyText = "";
    public string PurchaseConfirmText = "";
    public string CancelText = "";
    public string RefillFuelText = "";
    public string WatchRewardVideoOneLiterText = "";
    public string LiterText = "";
    public string WarningText = "";
    public string WarningAgainLaterText = "";
    public string TestDriveFinishText = "";
    public string TestDriveFinishDesText = "";
    public string WatchRewardVideoText = "";
    public string DesInfoText = "";
    public string CongratulationsText = "";

    // The garage's own texts.
    public string NotEnoughCoinsText = "";
    public string ChooseFirstCarText = "";
    public string DefaultText = "";

    protected override void Awake()
    {
        // The last one created wins: there is nothing to keep from an earlier table.
        Instance = this;
        // Written on every Awake, so a value put straight under this key does not outlast the
        // component's next creation; a lasting choice belongs under
        // StoredSettings.LanguageChoiceKey. With a Turkish device and a stored choice of "en",
        // this writes "en" and the texts become English.
        PlayerPrefs.SetString(LanguageKey, ChosenLanguage());
        // Must follow the write above, because CheckLanguage takes no argument and finds the
        // language only through the stored code.
        CheckLanguage();
    }

    /// <summary>Reads the stored language code and assigns every text for it; an unknown code leaves the texts as they are.</summary>
    public void CheckLanguage()
    {
        // Looks for the letters anywhere in the code, case-sensitively, so "tr-TR" would count as
        // Turkish while "TR" would not. Turkish is tested first and wins if a code holds both.
        // After Awake or ApplyChoice the code is exactly "tr" or "en"; only a value stored by
        // other means can miss both branches.
        if (PlayerPrefs.GetString(LanguageKey).Contains("tr", StringComparison.Ordinal))
        {
            // Assign and AssignMenuTexts fill separate sets of fields, so their order is free, but
            // both are needed: leaving one out would keep its fields blank, or in the former
            // language after a switch. The English branch has to make the same pair of calls.
            Assign(turkish: true);
            AssignMenuTexts(turkish: true);
        }
        else if (PlayerPrefs.GetString(LanguageKey).Contains("en", StringComparison.Ordinal))
        {
            Assign(turkish: false);
            AssignMenuTexts(turkish: false);
        }
    }

    /// <summary>
    /// Runs the five groups that cover the fields declared above Awake. No group reads a field that
    /// another sets, so a text can be moved between groups without changing the result.
    /// </summary>
    private void Assign(bool turkish)
    {
        AssignShopTexts(turkish);
        AssignModeAndSettingsTexts(turkish);
        AssignParkTexts(turkish);
        AssignPopupTexts(turkish);
        AssignGarage(turkish);
    }

    /// <summary>The garage's hub and shop captions.</summary>
    private void AssignShopTexts(bool turkish)
    {
        // The captions are written in their final case, since no case conversion is done here.
        // Turkish has both a dotted İ and a dotless I, and a conversion under another culture's
        // rules would mix them up; type new Turkish capitals directly.
        GaragaText = turkish ? "GARAJ" : "GARAGE";
        SpeedText = turkish ? "HIZ" : "SPEED";
        BrakeText = turkish ? "FREN" : "BRAKE";
        // Despite the field's name, the caption reads "control" in both languages, so this is the
        // word players see for that figure.
        AccelerationText = turkish ? "KONTROL" : "CONTROL";
        FuelText = turkish ? "DEPO" : "FUEL";
        ModificationText = turkish ? "MODİFİKASYON" : "MODIFICATION";
        SelectText = turkish ? "SEÇ" : "SELECT";
        SelectedText = turkish ? "SEÇİLİ" : "SELECTED";
        BuyText = turkish ? "SATIN AL" : "BUY";
        BackText = turkish ? "GERİ" : "BACK";
        TestDriveText = turkish ? "TEST ET" : "TEST DRIVE";
        GarageInfoText = turkish ? "ÖZELLEŞTİRME & YÜKSELTME" : "CUSTOMIZE & UPGRADE";
        SettingsInfoText = turkish ? "AYARLARI DÜZENLE" : "EDIT SETTINGS";
        CarShopText = turkish ? "ARAÇ MAĞAZASI" : "CAR SHOP";
        CarShopInfoText = turkish ? "ÖZELLEŞTİRME & YÜKSELTME" : "CUSTOMIZE & UPGRADE";
        LuckWheelText = turkish ? "ŞANS ÇARKI" : "LUCK WHEEL";
        // The version number is typed into both literals and is not read from the build, so a
        // change has to be made twice.
        VersionText = turkish ? "V1.1 - LotPilot - Tüm hakları saklıdır." : "V1.1 - LotPilot - All rights reserved.";
        SetupText = turkish ? "ARAÇ AYARI" : "SETUP";
        ColorText = turkish ? "RENK" : "PAINT";
        RimText = turkish ? "JANT" : "RIMS";
        SpoilerText = turkish ? "RÜZGARLIK" : "SPOILERS";
        RoofText = turkish ? "ÜST" : "ROOFS";
        SensorText = turkish ? "SENSOR" : "SENSORS";
        PlateText = turkish ? "PLAKA" : "PLATE";
        AddedText = turkish ? "EKLENDİ" : "ADDED";
        FrontSensorText = turkish ? "ÖN SENSOR" : "FRONT SENSOR";
        BackSensorText = turkish ? "ARKA SENSOR" : "BACK SENSOR";
        ChangePlateText = turkish ? "DEĞİŞTİR" : "CHANGE";
        RemovePlateText = turkish ? "PLAKA KALDIR" : "PLATE OFF";
        AddPlateText = turkish ? "PLAKA EKLE" : "PLATE ON";
    }

    /// <summary>The menu's modes and the settings screen.</summary>
    private void AssignModeAndSettingsTexts(bool turkish)
    {
        GameModeText = turkish ? "OYUN MODLARI" : "GAME MODES";
        CareerText = turkish ? "KARİYER" : "CAREER";
        TimeModeText = turkish ? "ZAMANA KARŞI" : "TIME MODE";
        FreeModeText = turkish ? "SERBEST" : "FREE";
        SeasonText = turkish ? "SEZON" : "SEASON";
        SettingsText = turkish ? "AYARLAR" : "SETTINGS";
        PlayText = turkish ? "OYNA" : "PLAY";
        QualityText = turkish ? "KALİTE" : "QUALITY";
        EffectText = turkish ? "EFEKT" : "EFECT";
        MusicText = turkish ? "MÜZİK" : "MUSIC";
        ControllerText = turkish ? "KONTROLLER" : "CONTROLLER";
        PermissionText = turkish ? "İZİNLER" : "PERMISSION";
        // The same in both languages, so it needs no choice; it is still assigned here because the
        // field starts empty.
        FpsText = "FPS";
        SettingsSteeringWheelText = turkish ? "Gerçeklik" : "Reality";
    }

    /// <summary>The park's HUD, pause, end screens, tutorial and level banners.</summary>
    private void AssignParkTexts(bool turkish)
    {
        TimeSecText = turkish ? "SN" : "SEC";
        LevelText = turkish ? "SEVİYE" : "LEVEL";
        ExitText = turkish ? "ÇIKIŞ" : "EXIT";
        RepeatText = turkish ? "TEKRAR" : "REPEAT";
        ResumeText = turkish ? "DEVAM ET" : "RESUME";
        ParkPauseText = turkish ? "OYUN DURDU" : "GAME PAUSE";
        ChooseControlText = turkish ? "KONTROL SEÇ" : "CHOOSE CONTROL";
        SteeringWheelText = turkish ? "DİREKSİYON" : "STEERING WHEEL";
        ArrowText = turkish ? "Oklar" : "Arrows";
        SliderText = turkish ? "Kaydırma" : "Slider";
        HomeText = turkish ? "EV" : "HOME";
        NextText = turkish ? "İLERLE" : "NEXT";
        GameWinText = turkish ? "GÖREV BAŞARILI" : "MISSION SUCCESS";
        GameFailedText = turkish ? "KAZA YAPTIN" : "YOU HAVE AN ACCIDENT";
        GameFailedTimesUpText = turkish ? "SÜREN BİTTİ" : "TIME'S UP";
        Earn2XText = turkish ? "2X ÖDÜL AL" : "EARN 2X";
        // In English this equals HomeText, while in Turkish it says "return to the menu". The two
        // fields therefore can't be merged without losing the Turkish wording.
        MenuText = turkish ? "MENU YE DÖN" : "HOME";
        // The spaces on both sides of "\n" are part of the string, so the second line begins with
        // a space. The same pattern is used in the other broken texts of this table.
        InfoCarControlChoiseText = turkish ? "Araç Kontrol Seçenekleri \n (Direksiyon Oklar, Slider)" : "Car control options \n (Steering wheel, Arrows, Slider)";
        InfoParkHereText = turkish ? "BURAYA PARK ET" : "PARK HERE";
        InfoStarText = turkish ? "Daha Çok Puan İçin Yıldızları Koru" : "Keep the stars for more points";
        // The gear letters D, P and R stay the same in both languages; only the words around them
        // are translated. Each tag pair must stay closed and properly nested in both versions,
        // because the markup is part of the string.
        InfoGearText = turkish
            ? "Hareket için <color=green><b>D</b></color> ye alın \n Aracı Park ettiğinizde <color=green><b>P</b></color> ye geçin \n Geri Gitmek için <color=green><b>R</b></color>"
            : "Select <color=green><b>D</b></color> to move \n Select <color=green><b>P</b></color> once parked \n <color=green><b>R</b></color> to go back";
        InfoGasText = turkish ? "GAZ" : "GAS";
        InfoBrakeText = turkish ? "FREN" : "BRAKE";
        InfoOKText = turkish ? "Anladım" : "Got it";
        InfoControllerText = turkish ? "KONTROLLER" : "CONTROLS";
        // This text and the next are alike in English but differ in Turkish, where the first names
        // a light truck and the second a heavy articulated one. A change to the English wording
        // has to be made in both.
        BonusInfoKamyonText = turkish ? "KAMYONETİ PARK ET" : "PARK THE TRUCK IN PARKING LOT";
        BonusInfoTruckText = turkish ? "TIRI PARK ET" : "PARK THE TRUCK IN PARKING LOT";
        BonusInfoFreeCrashText = turkish ? "ÇARPMAK SERBEST" : "CRASH YOUR WAY THROUGH THE PARKING LOT";
        BonusInfoTakeTrailerText = turkish ? "ARACIN ARKASINA KARAVANI AL VE PARK ET" : "FIRST ATTACH THE TRAILER TO YOUR CAR THEN PARK";
        BonusInfoTrailerDoesntCrashText = turkish ? "KARAVANI ÇARPMADAN PARK ET" : "PARK THE CAR WITHOUT CRASHING TRAILER";
    }

    /// <summary>The privacy notice, the purchase, fuel, advertisement, test-drive and wheel popups.</summary>
    private void AssignPopupTexts(bool turkish)
    {
        AcceptText = turkish ? "KABUL EDİYORUM" : "ACCEPT";
        TitleAcceptText = turkish ? "Gizliliğinizi ciddiye alıyoruz..." : "We take your privacy seriously...";
        // The coloured names are only styled text: the tags hold no link. The Turkish version
        // names the terms first and the privacy policy second, the English one the other way
        // round, so nothing should rely on their order in the text.
        DescAcceptText = turkish
            ? "LotPilot, oyunlarında size daha iyi bir deneyim sunmak için zaman zaman oyuncularından veri toplar. Sizden hangi verileri topladığımızı ve bunları nasıl kullandığımızı her zaman bilmelisiniz. Daha fazla bilgi için <color=green><b>Hizmet Şartları</b></color> sayfasına göz atabilir ve <color=green><b>Gizlilik Politikamızı</b></color> okuyabilirsiniz."
            : "LotPilot occasionally collects data from its players to give you a better experience in our games. You should always know what data we collect from you and how we use it. For more information, please visit our <color=green><b>Privacy Policy</b></color> and <color=green><b>Terms Of Service</b></color> pages.";
        // The colour tag is inside the caption here and in the next text, so code that compares or
        // measures these strings sees the markup as well as the words.
        TermsText = turkish ? "<color=green>KULLANIM ŞARTLARI</color>" : "<color=green>TERMS OF SERVICE</color>";
        PrivacyText = turkish ? "<color=green>GİZLİLİK POLİTİKASI</color>" : "<color=green>PRIVACY POLICY</color>";
        PurchaseConfirmText = turkish ? "ALIM İŞLEMİNİ ONAYLAMA" : "PURCHASE CONFIRMATION";
        CancelText = turkish ? "İPTAL" : "CANCEL";
        RefillFuelText = turkish ? "BENZİN DOLDUR" : "REFILL FUEL";
        // Neither caption states an amount, although the field's name does; a screen that wants to
        // show a quantity has to add it, for instance with LiterText.
        WatchRewardVideoOneLiterText = turkish ? "DEPOYU DOLDUR" : "FREE FUEL";
        LiterText = turkish ? "LİTRE" : "LITER";
        // No video may have many causes (no network, nothing to show); the game keeps no daily count, so it never blames a limit.
        WarningText = turkish ? "VİDEO MEVCUT DEĞİL" : "VIDEO NOT AVAILABLE";
        WarningAgainLaterText = turkish ? "(Daha sonra tekrar deneyin.)" : "(Try again later.)";
        TestDriveFinishText = turkish ? "TEST ETTİĞİN ARACIN KULLANIM SÜRESİ DOLDU." : "THE USE OF THE VEHICLE YOU TESTED HAS EXPIRED.";
        TestDriveFinishDesText = turkish ? "EĞER ARACI BEĞENDİYSEN GARAJDAN SATIN ALABİLİRSİN." : "IF YOU LIKE THE VEHICLE, YOU CAN BUY FROM THE GARAGE.";
        // The Turkish says "watch and win" and the English "watch and spin"; both promise
        // something from the wheel, so the text does not suit a video watched for another reward.
        WatchRewardVideoText = turkish ? "İZLE VE KAZAN" : "WATCH AND SPIN";
        DesInfoText = turkish ? "HEDİYELERİ KAZANMAK İÇİN ÇARKI ÇEVİR" : "SPIN THE WHEEL TO WIN PRIZES";
        CongratulationsText = turkish ? "TEBRiKLER \n KAZANDINIZ !!" : "CONGRATULATIONS \n YOU HAVE WON !!";
    }

    private void AssignGarage(bool turkish)
    {
        NotEnoughCoinsText = turkish ? "YETERLİ ALTININ YOK" : "NOT ENOUGH COINS";
        ChooseFirstCarText = turkish ? "İLK ARACINI SEÇ" : "CHOOSE YOUR FIRST CAR";
        DefaultText = turkish ? "VARSAYILAN" : "DEFAULT";
    }
    // ---- the menu's and the settings' own texts ----------------------------------------------

    public string QualityLowText = "";
    /// <summary>
    /// These fields have their own method, AssignMenuTexts, which CheckLanguage calls after Assign.
    /// A field added to this block is best given its value there.
    /// </summary>
    public string QualityMediumText = "";
    public string QualityHighText = "";
    public string DisplayText = "";
    public string WindowedText = "";
    public string FullScreenText = "";
    public string LanguageText = "";
    public string QuitQuestionText = "";
    public string YesText = "";
    public string NoText = "";
    public string ComingSoonText = "";
    public string FreeModeInfoText = "";

    /// <summary>The lots' names by <see cref="LotKind"/>, for the free drive's choice of lot.</summary>
    public string[] LotNameTexts = [];

    /// <summary>True while the texts are the Turkish ones.</summary>
    public bool IsTurkish => PlayerPrefs.GetString(LanguageKey).Contains("tr", StringComparison.Ordinal);

    /// <summary>The player's own choice of language when one is stored ("tr" or "en"), else the device's.</summary>
    public static string ChosenLanguage()
    {
        var choice = PlayerPrefs.GetString(StoredSettings.LanguageChoiceKey);
        // Only the exact codes are accepted. Any other value, such as "TR" or "de", falls through
        // to the device language, so this method returns nothing but "tr" or "en".
        if (choice is "tr" or "en")
            return choice;
        // An empty choice just means that none has been stored, so it passes without a warning;
        // only a non-empty unknown code is logged. The bad value is left in the store, so the
        // warning comes back at each later call.
        if (choice.Length != 0)
            Debug.LogWarning($"The stored language choice '{choice}' is not one the game has; the device language is used.");
        // Every device language other than Turkish gets English: a German device gives "en".
        return Application.systemLanguage == SystemLanguage.Turkish ? "tr" : "en";
    }

    /// <summary>Takes a language the player has just chosen: stores it as the language in use and assigns every text.</summary>
    public void ApplyChoice()
    {
        // The new language is not passed in, so the caller must have stored it under
        // StoredSettings.LanguageChoiceKey first; otherwise this stores the former choice again.
        // The write has to come before CheckLanguage, which reads this key, as does IsTurkish.
        PlayerPrefs.SetString(LanguageKey, ChosenLanguage());
        CheckLanguage();
    }

    /// <summary>
    /// Fills the fields declared below AssignGarage, LotNameTexts among them. It is not part of
    /// Assign, so any new caller that wants the whole table must run both, as CheckLanguage does.
    /// </summary>
    private void AssignMenuTexts(bool turkish)
    {
        QualityLowText = turkish ? "DÜŞÜK" : "LOW";
        QualityMediumText = turkish ? "ORTA" : "MEDIUM";
        QualityHighText = turkish ? "YÜKSEK" : "HIGH";
        DisplayText = turkish ? "EKRAN" : "DISPLAY";
        WindowedText = turkish ? "PENCERE" : "WINDOW";
        FullScreenText = turkish ? "TAM EKRAN" : "FULL SCREEN";
        LanguageText = turkish ? "DİL" : "LANGUAGE";
        QuitQuestionText = turkish ? "OYUNDAN ÇIKILSIN MI?" : "QUIT THE GAME?";
        YesText = turkish ? "EVET" : "YES";
        NoText = turkish ? "HAYIR" : "NO";
        ComingSoonText = turkish ? "YAKINDA" : "COMING SOON";
        FreeModeInfoText = turkish ? "SÜRE YOK, PARK YERİ YOK: SERBESTÇE SÜR" : "NO CLOCK, NO BAY: JUST DRIVE";
        // Readers index this by lot kind, so both lists need the same length and order, matching
        // LotKind: index 4 gives "MARKET" or "SUPERMARKET". A switch of language puts in a new
        // array, so a reader that kept the old one still has the former names. Before the first
        // assignment the array is empty, and any index into it throws.
        LotNameTexts = turkish
            ? ["AÇIK OTOPARK", "AVLU", "YÜKLEME SAHASI", "CADDE", "MARKET", "KATLI OTOPARK"]
            : ["SURFACE LOT", "COURTYARD", "LOADING YARD", "CITY STREET", "SUPERMARKET", "CAR PARK DECK"];
    }
}
