using System.Diagnostics;
using System.Globalization;
using LotPilot.Engine;

namespace LotPilot.Desktop;

/// <summary>
/// Watches the frames around each scene change and, once a new scene has run a few frames, describes its start
/// in one line: the frame that built it, the worst frame of its start, and for the first scene the wall time from
/// the process's start to its first picture. Start-up and scene switches are measured from the program's own log.
/// </summary>
internal sealed class SceneStartReport
{
    /// <summary>Full frames after the first picture that still count as the scene's start (first draws, first uploads).</summary>
    public const int SettleFrames = 3;

    private readonly int _firstPictureFrame;
    private int _shownIndex = -1;
    private string _name = "";
    private int _framesSince = -1;
    private double _buildFrame, _worst;
    private bool _first = true;
    private double _toFirstPicture;

    /// <param name="spreadStarts">True when a scene's start takes three frames (build, starts, first picture).</param>
    public SceneStartReport(bool spreadStarts) => _firstPictureFrame = spreadStarts ? 2 : 0;

    /// <summary>Feeds one frame's work; returns the report on the frame that completes a scene's start, else null.</summary>
    public string? Frame(Scene active, double workSeconds)
    {
        if (active.buildIndex != _shownIndex)
        {
            _shownIndex = active.buildIndex;
            _name = active.name;
            _framesSince = 0;
            _buildFrame = workSeconds;
            _worst = workSeconds;
        }
        else if (_framesSince >= 0)
        {
            _framesSince++;
            _worst = Math.Max(_worst, workSeconds);
        }
        else
        {
            return null;
        }

        if (_first && _framesSince == _firstPictureFrame)
            _toFirstPicture = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        if (_framesSince < _firstPictureFrame + SettleFrames)
            return null;
        _framesSince = -1;
        string line = string.Create(CultureInfo.InvariantCulture,
            $"Scene {_name} started: {_buildFrame * 1000:0} ms building frame, {_worst * 1000:0} ms worst frame of its start");
        if (_first)
            line += string.Create(CultureInfo.InvariantCulture, $"; first picture {_toFirstPicture * 1000:0} ms after the process started");
        _first = false;
        return line + ".";
    }
}
