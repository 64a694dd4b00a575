using Tumblow.Platform.UI;

namespace Tumblow.Screen;

/// <summary>The board's opening: when a game is entered (or a stage laid out) the board grows into place and
/// the piece waits, dimmed, until the board is on screen and still; then it lights up and can be taken.</summary>
/// <remarks>A press on the dimmed piece does not pick it up (a tap still turns a pair). The board is ready
/// once its opening has played and frames have been drawn since the game was entered: the first frame of a
/// game face can take long on a slow machine, and a press made meanwhile is read only afterwards, where the
/// pointer has got to by then.</remarks>
public sealed partial class GameView
{
    /// <summary>How the piece looks while the board is not ready for it.</summary>
    public const float NotReadyAlpha = 0.45f;

    /// <summary>Frame steps after the game was entered before the board is ready, its opening played.</summary>
    public const int FramesBeforeReady = 2;

    /// <summary>The board plays its opening and takes no piece yet.</summary>
    public bool opening;

    private bool _openingPlayed;
    private long _openingFrame;
    private TimeEvent? _readyTimer;
    private Action? _onOpeningPlayed;
    private TweenRun? _pieceLightUp;

    /// <summary>Plays the board's opening <paramref name="t0"/>; the piece waits dimmed until the board is ready.</summary>
    private void PlayOpening(Transition t0)
    {
        opening = true;
        _openingPlayed = false;
        _openingFrame = Engine.Host?.FrameCount ?? 0;
        _pieceLightUp?.Kill();
        selectGrids.Alpha = NotReadyAlpha;
        t0.Play(_onOpeningPlayed ??= () => _openingPlayed = true);
        if (_readyTimer != null) _readyTimer.Recovery();
        else _readyTimer = TimeMgr.Instance.AddIntervelEvent(0.016f, -1, WaitForReady);
    }

    private void WaitForReady(object? param)
    {
        if (opening && (!_openingPlayed || (Engine.Host?.FrameCount ?? 0) < _openingFrame + FramesBeforeReady)) return;
        EndOpening(true);
    }

    /// <summary>The board is ready: the piece lights up (at once when <paramref name="lightUp"/> is false).</summary>
    private void EndOpening(bool lightUp)
    {
        _readyTimer?.Stop();
        if (!opening) return;
        opening = false;
        _pieceLightUp?.Kill();
        if (lightUp) _pieceLightUp = selectGrids.TweenFade(1, 0.15f, _pieceLightUp);
        else selectGrids.Alpha = 1;
    }
}
