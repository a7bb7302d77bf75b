/*
 * Checks ScreenStack, which opens entries of a prefab list under two separate parents, one for
 * screens and one for popups. An entry is opened either by kind, which first closes its layer and
 * may match several entries, or by its position in the list. The tests read the children's names
 * and count the close sounds played. Destroyed objects leave a layer only at the end of a frame,
 * so _host.Frame() has to run before the remaining children are checked.
 */
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Core;

public sealed class ScreenStackTests : IDisposable
{
    private enum Kind
    {
        None,
        Pause,
        Info,
        Fuel,
    }

    private readonly GameTestHost _host = new();
    private readonly Transform _screens;
    private readonly Transform _popups;
    private UIPrefabs<Kind>[] _list;

    public ScreenStackTests()
    {
        new GameObject("AppValueController").AddComponent<AppValueController>();
        // The sound settings are stored before the manager is created, and the frame lets it
        // start; the close counts below depend on its clips being played.
        _host.Store.SetString("EffectIndex", "1");
        _host.Store.SetString("MusicIndex", "0");
        SoundManager.CreateObject();
        _host.Frame();
        _screens = new GameObject("Screens").transform;
        _popups = new GameObject("Popups").transform;
        Template T(string name) => new(name, () => new GameObject(name));
        // Order matters: position 2 is InfoPopup and 3 is FuelPopup. Info appears twice to test
        // multiple matches, and None has no template.
        _list =
        [
            new(Kind.None, null),
            new(Kind.Pause, T("PauseScreen")),
            new(Kind.Info, T("InfoPopup")),
            new(Kind.Fuel, T("FuelPopup")),
            new(Kind.Info, T("InfoPopupExtra")),
        ];
    }

    public void Dispose() => _host.Dispose();

    private ScreenStack<Kind> Stack(bool silentScreens = false) => new(() => _list, () => _screens, () => _popups, SoundManager.PlayCloseSound, silentScreens);

    private static string[] Names(Transform t) => Enumerable.Range(0, t.childCount).Select(i => t.GetChild(i).name).ToArray();

    /// <summary>
    /// Counts by clip name over all sounds played so far, so callers take a starting value and
    /// compare differences.
    /// </summary>
    private int Closes() => _host.Audio.Played.Count(n => n == SoundManager.Instance!.SOUNDINDEX[2].name);

    [Fact]
    public void Opening_a_popup_closes_the_popup_layer_only_and_opens_every_matching_entry_in_order()
    {
        var stack = Stack();
        stack.UICreatePrefabs((int)Kind.Pause);
        stack.UIPopupCreatePrefabs((int)Kind.Fuel);
        _host.Frame();
        stack.UIPopupCreatePrefabs((int)Kind.Info);
        // Destroys land at the end of the frame: the old popup still counts until then.
        Assert.Equal(["FuelPopup", "InfoPopup", "InfoPopupExtra"], Names(_popups));
        _host.Frame();
        Assert.Equal(["InfoPopup", "InfoPopupExtra"], Names(_popups));
        Assert.Equal(["PauseScreen"], Names(_screens));
    }

    [Fact]
    public void Every_close_plays_the_close_sound_even_on_an_empty_layer_except_a_silent_screen_layer()
    {
        var stack = Stack();
        int before = Closes();
        stack.UIDestroyPrefabTransform();
        stack.UIPopupDestroyPrefabTransform();
        // Opening None still closes the layer, which gives the third sound, but creates nothing as
        // its entry has no template.
        stack.UIPopupCreatePrefabs((int)Kind.None);
        Assert.Equal(before + 3, Closes());
        Assert.Equal(0, _popups.childCount);

        // The silent flag covers the screen layer alone: the count stays at before + 3 there, and
        // closing popups still adds one.
        var garage = Stack(silentScreens: true);
        garage.UICreatePrefabs((int)Kind.Pause);
        garage.UIDestroyPrefabTransform();
        Assert.Equal(before + 3, Closes());
        garage.UIPopupDestroyPrefabTransform();
        Assert.Equal(before + 4, Closes());
    }

    [Fact]
    public void A_fixed_position_opens_that_entry_whatever_its_kind_without_closing_the_layer()
    {
        var stack = Stack();
        stack.UIPopupCreatePrefabs((int)Kind.Fuel);
        var popup = stack.PopupAtPosition(2);
        _host.Frame();
        Assert.Equal("InfoPopup", popup!.name);
        Assert.Equal(["FuelPopup", "InfoPopup"], Names(_popups));
        // Position 40 lies beyond the five entries and gives null instead of an exception.
        Assert.Null(stack.PopupAtPosition(40));

        // The garage's purchase popup closes the layer first.
        int closes = Closes();
        // Two popups are open at this point, yet one sound is expected: it is played per closing
        // of the layer, not per popup.
        var bought = stack.PopupCreate(3);
        _host.Frame();
        Assert.Equal("FuelPopup", bought!.name);
        Assert.Equal(["FuelPopup"], Names(_popups));
        Assert.Equal(closes + 1, Closes());
    }
}
