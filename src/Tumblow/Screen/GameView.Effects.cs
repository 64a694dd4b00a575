using Tumblow.Platform.UI;

namespace Tumblow.Screen;

/// <summary>The board effects that change what a cell shows: the merge pulse, the pop of a die leaving the
/// board and hiding dice.</summary>
public sealed partial class GameView
{
    /// <summary>The timers of the merge pulses, one started on every merge.</summary>
    private readonly TimeEventPool _pulseTimers = new();

    private CallBackObj? _showOneEffect;

    public void CombineEffect(int toPos, int num)
    {
        Seam.Record("GameView.CombineEffect", toPos, num);
        if (!ViewReady || num - 1 <= 0) return;
        _pulseTimers.AddIntervelEvent(0.16f, num - 1, _showOneEffect ??= ShowOneEffect, GameInfo.PosParam(toPos));
    }

    public void ShowOneEffect(object? param)
    {
        if (param is int pos && pos >= 0 && pos < groundList.Count) groundList[pos].GetTransition("t0").Play();
    }

    /// <summary>Pops the die of a cell; the button hides when the clip ends.</summary>
    public void GridPopEffect(int pos, bool playSound)
    {
        Seam.Record("GameView.GridPopEffect", pos, playSound);
        if (!ViewReady || pos < 0 || pos >= GameInfo.MaxGridNum) return;
        var die = groundList[pos];
        die.Icon = null;
        die.Visible = true;
        die.GetController("c1").SelectedIndex = 0;
        var clip = die.GetMovieClip("effect");
        clip.Visible = true;
        clip.OnPlayEnd.Set(PopEnd(pos, die, clip));
        clip.SetPlaySettings(0, -1, 1);
        if (playSound) SoundMgr.inst.PlayOnce("Merge", 0.3f);
    }

    // the end of each cell's pop, made once per die button (an explosion pops up to eight cells)
    private readonly UIButton?[] _popDice = new UIButton?[25];
    private readonly Action?[] _popEnds = new Action?[25];

    private Action PopEnd(int pos, UIButton die, UIMovieClip clip)
    {
        if (_popEnds[pos] is { } end && _popDice[pos] == die) return end;
        _popDice[pos] = die;
        return _popEnds[pos] = MakePopEnd(pos, die, clip);
    }

    // apart from PopEnd: the captured arguments are gathered at the start of the method that declares them, so
    // there they would be gathered on every pop, not only when a handler is made
    private static Action MakePopEnd(int pos, UIButton die, UIMovieClip clip) => () =>
    {
        clip.Visible = false;
        // a new die may have landed in the cell while the pop played
        if (GameInfo.inst.GetGridProp(pos).num <= 0) die.Visible = false;
    };

    /// <summary>Hides the die drawn at <paramref name="pos"/>, or every die for a negative position; only the
    /// view changes.</summary>
    public void ClearGround(int pos)
    {
        Seam.Record("GameView.ClearGround", pos);
        if (!ViewReady) return;
        if (pos >= 0)
        {
            if (pos < groundList.Count) groundList[pos].Visible = false;
            return;
        }
        foreach (var die in groundList) die.Visible = false;
    }
}
