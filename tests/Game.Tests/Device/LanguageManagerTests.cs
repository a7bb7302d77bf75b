/*
 * Checks how LanguageManager picks its language from the device, stores the code and fills its
 * text fields. Create sets the device language and then adds the component, and the tests read the
 * result at once without running a frame, so all of this has to happen while the component is
 * being added. Some tests create a second manager on the same host, and the newest one becomes the
 * shared Instance. Texts are compared with literal strings, partly by reflection, so a theory row
 * can name the field it means.
 */
using System.Reflection;
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Device;

public class LanguageManagerTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    private LanguageManager Create(SystemLanguage language)
    {
        // The device language must be set before the component is added, because the component
        // reads it during creation. Set afterwards, it would leave the texts in the previous
        // language.
        _host.Device.SystemLanguage = language;
        return new GameObject("LanguageManager").AddComponent<LanguageManager>();
    }

    /// <summary>
    /// GetField without flags finds public fields. A text that is renamed, hidden or turned into a
    /// property gives null here, and the test fails with an exception instead of a comparison.
    /// </summary>
    private static string Text(LanguageManager texts, string field)
        => (string)typeof(LanguageManager).GetField(field)!.GetValue(texts)!;

    /// <summary>
    /// Other stands for the languages without texts of their own: it gets English, and "en" is also
    /// what is stored.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Turkish, "tr", "AYARLAR")]
    [InlineData(SystemLanguage.English, "en", "SETTINGS")]
    [InlineData(SystemLanguage.Other, "en", "SETTINGS")]
    public void The_device_language_chooses_and_is_stored(SystemLanguage device, string code, string settings)
    {
        var texts = Create(device);
        Assert.Equal(code, _host.Store.GetString("language"));
        Assert.Equal(settings, texts.SettingsText);
        Assert.Same(texts, LanguageManager.Instance);
    }

    [Fact]
    public void Every_creation_follows_the_current_device_language()
    {
        // The stored Turkish code disagrees with the device on purpose. The device wins and the
        // store is overwritten, so a stored code does not survive the next creation.
        _host.Store.SetString("language", "tr");
        var english = Create(SystemLanguage.English);
        Assert.Equal("en", _host.Store.GetString("language"));
        Assert.Equal("HOME", english.MenuText);

        // The first manager still exists here. The second one takes over Instance, where a
        // singleton that keeps its first object would fail the check below.
        var turkish = Create(SystemLanguage.Turkish);
        Assert.Equal("tr", _host.Store.GetString("language"));
        Assert.Same(turkish, LanguageManager.Instance);
        Assert.Equal("MENU YE DÖN", turkish.MenuText);
    }

    [Theory]
    [InlineData("EffectText", "EFECT", "EFEKT")]
    [InlineData("ModificationText", "MODIFICATION", "MODİFİKASYON")]
    [InlineData("GarageInfoText", "CUSTOMIZE & UPGRADE", "ÖZELLEŞTİRME & YÜKSELTME")]
    [InlineData("HomeText", "HOME", "EV")]
    [InlineData("MenuText", "HOME", "MENU YE DÖN")]
    [InlineData("GameFailedTimesUpText", "TIME'S UP", "SÜREN BİTTİ")]
    [InlineData("BonusInfoKamyonText", "PARK THE TRUCK IN PARKING LOT", "KAMYONETİ PARK ET")]
    [InlineData("BonusInfoTruckText", "PARK THE TRUCK IN PARKING LOT", "TIRI PARK ET")]
    [InlineData("TermsText", "<color=green>TERMS OF SERVICE</color>", "<color=green>KULLANIM ŞARTLARI</color>")]
    [InlineData("TitleAcceptText", "We take your privacy seriously...", "Gizliliğinizi ciddiye alıyoruz...")]
    [InlineData("WarningAgainLaterText", "(Try again later.)", "(Daha sonra tekrar deneyin.)")]
    [InlineData("CongratulationsText", "CONGRATULATIONS \n YOU HAVE WON !!", "TEBRiKLER \n KAZANDINIZ !!")]
    [InlineData("InfoGearText",
        "Select <color=green><b>D</b></color> to move \n Select <color=green><b>P</b></color> once parked \n <color=green><b>R</b></color> to go back",
        "Hareket için <color=green><b>D</b></color> ye alın \n Aracı Park ettiğinizde <color=green><b>P</b></color> ye geçin \n Geri Gitmek için <color=green><b>R</b></color>")]
    [InlineData("InfoCarControlChoiseText", "Car control options \n (Steering wheel, Arrows, Slider)", "Araç Kontrol Seçenekleri \n (Direksiyon Oklar, Slider)")]
    [InlineData("InfoOKText", "Got it", "Anladım")]
    [InlineData("FpsText", "FPS", "FPS")]
    public void Texts_stand_exactly_as_the_game_writes_them(string field, string english, string turkish)
    {
        // The strings must match character for character, including the spaces around line breaks,
        // the colour tags and the dotted and dotless Turkish letters. A change to a text in the
        // game therefore needs the same change in its row above.
        Assert.Equal(english, Text(Create(SystemLanguage.English), field));
        Assert.Equal(turkish, Text(Create(SystemLanguage.Turkish), field));
    }

    [Theory]
    [InlineData(SystemLanguage.English, "<color=green><b>Privacy Policy</b></color>", "<color=green><b>Terms Of Service</b></color>")]
    [InlineData(SystemLanguage.Turkish, "<color=green><b>Gizlilik Politikamızı</b></color>", "<color=green><b>Hizmet Şartları</b></color>")]
    public void The_footer_and_the_privacy_notice_carry_their_fixed_parts(SystemLanguage language, string privacy, string terms)
    {
        var texts = Create(language);
        // Just the beginning of these two texts is fixed, so the rest can change freely. The
        // privacy notice must also contain both marked-up names exactly as they are given.
        Assert.StartsWith("V1.1", texts.VersionText);
        Assert.StartsWith("LotPilot", texts.DescAcceptText);
        Assert.Contains(privacy, texts.DescAcceptText);
        Assert.Contains(terms, texts.DescAcceptText);
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Turkish)]
    public void Every_text_is_filled(SystemLanguage language)
    {
        var texts = Create(language);
        // The fields are found by reflection, so a new public string field is covered without
        // touching this test. The names of the empty ones are collected, and a failure then shows
        // which texts are missing.
        var empty = typeof(LanguageManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(string) && string.IsNullOrEmpty((string?)f.GetValue(texts)))
            .Select(f => f.Name);
        Assert.Empty(empty);
    }

    [Fact]
    public void An_unknown_stored_code_leaves_the_texts_as_they_are()
    {
        var texts = Create(SystemLanguage.Turkish);
        // The code "de" matches neither language. CheckLanguage must then change nothing, so the
        // Turkish text set at creation stays and does not turn into English or an empty string.
        _host.Store.SetString("language", "de");
        texts.CheckLanguage();
        Assert.Equal("AYARLAR", texts.SettingsText);
    }
}
