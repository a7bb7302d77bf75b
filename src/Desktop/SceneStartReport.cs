using System.Diagnostics;
using System.Globalization;
using LotPilot.Engine;

namespace LotPilot.Desktop;

/// <summary>
/// Watches the frames around each scene change and, once a new scene has run a few frames, describes its start
/// in one line: the frame that built it, the worst of the frames after, and for the first scene the wall time
/// since the process started. Start-up and scene switches are measured from the program's own log this way.
/// </summary>
internal sealed class SceneStartReport
{
    /// <summary>Frames after the building one that still count as the scene's start (first draws, first uploads).</summary>
    public const int SettleFrames = 3;

    private int _shownIndex = -1;
    private string _name = "";
    private int _framesSince = -1;
    private double _buildFrame, _worstAfter;
    private bool _first = true;
    private double _sinceProcessStart;

    /// <summary>Feeds one frame's work; returns the report on the frame that completes a scene's start, else null.</summary>
    public string? Frame(Scene active, double workSeconds)
    {
        if (active.buildIndex != _shownIndex)
        {
            _shownIndex = active.buildIndex;
            _name = active.name;
            _framesSince = 0;
            _buildFrame = workSeconds;
            _worstAfter = 0;
            if (_first)
                _sinceProcessStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            return null;
        }

        if (_framesSince < 0)
            return null;
        _framesSince++;
        _worstAfter = Math.Max(_worstAfter, workSeconds);
        if (_framesSince < SettleFrames)
            return null;
        _framesSince = -1;
        string line = string.Create(CultureInfo.InvariantCulture,
            $"Scene {_name} started: {_buildFrame * 1000:0} ms building frame, {_worstAfter * 1000:0} ms worst of the next {SettleFrames}");
        if (_first)
            line += string.Create(CultureInfo.InvariantCulture, $"; first frame {_sinceProcessStart * 1000:0} ms after the process started");
        _first = false;
        return line + ".";
    }
}
