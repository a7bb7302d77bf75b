using LotPilot.Engine;

namespace LotPilot.Game.Park;

/// <summary>
/// The one owner of the park game's pause. A screen that stops the game (the pause screen, the drive-control
/// chooser, the tutorial, the settings, the end of a test drive, the result) holds the pause and gives it back
/// when it closes, by its own button or by being closed under. While anyone holds it the game is paused and the
/// player's vehicle frozen; time stands still while a holder asks for that. When the last hold is given back,
/// the pause flag, the vehicle and the time scale return to what the first holder found, so a popup opened
/// over a paused game leaves it paused.
/// </summary>
public sealed class ParkPause
{
    private readonly ParkManager _park;
    private readonly List<(object Holder, bool StopsTime)> _holds = new(4);
    private bool _foundPaused;
    private float _foundTimeScale = 1f;

    public ParkPause(ParkManager park) => _park = park;

    /// <summary>True while someone holds the pause.</summary>
    public bool IsHeld => _holds.Count > 0;

    public bool IsHeldBy(object holder) => IndexOf(holder) >= 0;

    /// <summary>Pauses the game for <paramref name="holder"/>; a second hold by the same holder changes nothing.</summary>
    public void Hold(object holder, bool stopTime)
    {
        if (IsHeldBy(holder))
            return;
        if (_holds.Count == 0)
        {
            _foundPaused = _park.GamePauseActive;
            _foundTimeScale = Time.timeScale;
        }

        _holds.Add((holder, stopTime));
        Apply();
    }

    /// <summary>Gives back the hold of <paramref name="holder"/>; one that holds nothing changes nothing.</summary>
    public void Release(object holder)
    {
        int i = IndexOf(holder);
        if (i < 0)
            return;
        _holds.RemoveAt(i);
        if (_holds.Count > 0)
        {
            Apply();
            return;
        }

        _park.GamePauseActive = _foundPaused;
        Time.timeScale = _foundTimeScale;
        _park.VehicleStop(_foundPaused);
    }

    /// <summary>Drops every hold and lets the game run: a finished game continued in place.</summary>
    public void Continue()
    {
        _holds.Clear();
        _park.GamePauseActive = false;
        _park.VehicleStop(false);
    }

    /// <summary>Forgets every hold without touching the vehicle: a new game starts unpaused.</summary>
    public void Reset()
    {
        _holds.Clear();
        _park.GamePauseActive = false;
    }

    private void Apply()
    {
        _park.GamePauseActive = true;
        _park.VehicleStop(true);
        bool stopTime = false;
        foreach (var hold in _holds)
            stopTime |= hold.StopsTime;
        Time.timeScale = stopTime ? 0f : _foundTimeScale;
    }

    private int IndexOf(object holder)
    {
        for (int i = 0; i < _holds.Count; i++)
        {
            if (ReferenceEquals(_holds[i].Holder, holder))
                return i;
        }

        return -1;
    }
}
