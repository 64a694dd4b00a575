using System.Numerics;
using Tumblow.Platform.Particles;
using Tumblow.Platform.UI;

namespace Tumblow.Screen;

/// <summary>The board effects: the points pop-ups and their stars, the merge pulse, the pop of a die leaving the
/// board, the praise words, the blast of a top-value merge, the fireworks and the coin sounds of a gold gain.</summary>
/// <remarks>Effects only draw and sound; the two that change the board (the slide and the pop) do it through
/// <see cref="FreshGrid"/>. Each runs on objects of the package made once (six pop-up slots, the dice's clips and
/// pulses, the words' pages, the blast clip, the fireworks) and on timers and tweens that are used again, so a
/// chain's frames allocate nothing.</remarks>
public sealed partial class GameView
{
    /// <summary>Where the fireworks are described, under the assets folder.</summary>
    public const string FireworksPath = "Effects/Fireworks";

    /// <summary>How long the fireworks stay on once switched on.</summary>
    public const float FireworksTime = 7f;

    /// <summary>Seconds of the pop-up's growth, and of its star's flight.</summary>
    public const float PopUpTime = 0.7f;

    /// <summary>The next of the six pop-up slots.</summary>
    public int txtIndex;

    /// <summary>The fireworks, made once at start-up and hosted in the content's "holder"; switched on and off.</summary>
    public ParticleEffect? FireWorkWrapper;

    /// <summary>The timers of the merge pulses, one started on every merge.</summary>
    private readonly TimeEventPool _pulseTimers = new();

    // the praise words', the fireworks' and the coins' timers
    private readonly TimeEventPool _wordTimers = new(), _fireTimers = new(), _coinTimers = new();

    private CallBackObj? _showOneEffect, _playCheer, _toGoodCon, _fireEnd, _startShowGoldHit, _toShowGoldHit;

    // ---- points pop-ups

    /// <summary>One pop-up slot: its text and star, their tweens kept as spares, and their completions made once.</summary>
    private sealed class PopUp
    {
        public required UIText Text;
        public required UIImage Star;
        public TweenRun? Grow, Fly, Shrink;
        public Action? Grown, Landed, Shrunk;

        /// <summary>Stops what the slot's last pop-up still does, without its completions.</summary>
        public void Stop()
        {
            Grow?.Kill();
            Fly?.Kill();
            Shrink?.Kill();
        }
    }

    private PopUp[] _popUps = [];

    /// <summary>Shows <paramref name="addScore"/> ("+19") one cell to the right of cell <paramref name="showPos"/>'s
    /// centre, moved by <paramref name="offx"/>; it grows, then a star flies from the cell to the score.</summary>
    /// <remarks>The six slots are used in turn. A seventh pop-up within a pop-up's 1.4 s takes the first slot
    /// while its animation may still run: that animation is stopped first, so its end cannot hide the new one.</remarks>
    public void ShowAddScoreEffect(string addScore, int showPos, float offx)
    {
        if (!ViewReady || scoreTxtList.Count == 0 || (uint)showPos >= (uint)GameInfo.MaxGridNum) return;
        int i = txtIndex;
        txtIndex = txtIndex + 1 >= scoreTxtList.Count ? 0 : txtIndex + 1;
        var slot = PopUpSlot(i);
        slot.Stop();
        var text = slot.Text;
        var star = slot.Star;
        var die = groundList[showPos];
        float x = gridPanel.X + die.X + GridSize + offx, y = gridPanel.Y + die.Y;
        text.Text = addScore;
        text.SetXY(x, y);
        text.Scale = Vector2.One;
        star.SetXY(x - 100, y);
        star.Scale = starScale;
        star.Visible = false;
        text.Visible = true;
        slot.Grow = text.TweenScale(scoreScale, PopUpTime, slot.Grow).SetEase(EaseType.BackOut).OnComplete(slot.Grown!);
    }

    private PopUp PopUpSlot(int i)
    {
        if (_popUps.Length != scoreTxtList.Count)
        {
            _popUps = new PopUp[scoreTxtList.Count];
            for (int j = 0; j < _popUps.Length; j++) _popUps[j] = MakePopUp(scoreTxtList[j], starList[j]);
        }
        return _popUps[i];
    }

    private PopUp MakePopUp(UIText text, UIImage star)
    {
        var slot = new PopUp { Text = text, Star = star };
        slot.Landed = () => star.Visible = false;
        slot.Shrunk = () => star.Scale = starScale;
        slot.Grown = () =>
        {
            text.Visible = false;
            text.Scale = Vector2.One;
            star.Visible = true;
            SoundMgr.inst.PlayOnce("GetExp", 0.1f);
            slot.Fly = star.TweenMove(scoreToPos, PopUpTime, slot.Fly).SetEase(EaseType.QuintOut).OnComplete(slot.Landed);
            slot.Shrink = star.TweenScale(starScaleTo, PopUpTime, slot.Shrink).OnComplete(slot.Shrunk);
        };
        return slot;
    }

    // ---- merge pulse, pop and hiding

    public void CombineEffect(int toPos, int num)
    {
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
        if (!ViewReady) return;
        if (pos >= 0)
        {
            if (pos < groundList.Count) groundList[pos].Visible = false;
            return;
        }
        foreach (var die in groundList) die.Visible = false;
    }

    // ---- the blast of a top-value merge

    private Action? _boomEnd;

    /// <summary>The big explosion, played once over cell <paramref name="pos"/>. The shaking belongs to the rules.</summary>
    public void ShowSevenBoomEffect(int pos)
    {
        if (!ViewReady || (uint)pos >= (uint)GameInfo.MaxGridNum) return;
        boomImg.Rotation = 0;
        boomImg.XY = groundList[pos].XY;
        boomImg.Visible = true;
        boomImg.OnPlayEnd.Set(_boomEnd ??= () => boomImg.Visible = false);
        boomImg.SetPlaySettings(0, -1, 1);
    }

    // ---- praise words

    /// <summary>The praise of a chain of <paramref name="type"/> merges: a word from two on, louder and longer as
    /// the chain grows, a cheer from four, fireworks from five. The word goes a second later; a newer word
    /// replaces it, and the older word's timer still clears the page at its own time.</summary>
    public void ShowCombineWord(int type)
    {
        if (type <= 1) return;
        (int page, string sound, float volume) = type switch
        {
            2 => (1, "good", 0.4f),
            3 => (2, "great", 0.5f),
            4 => (3, "excellent", 0.6f),
            _ => (4, "perfect", 0.6f),
        };
        if (ViewReady) goodCon.SelectedIndex = page;
        if (type >= 5) ShowFireWork(false);
        SoundMgr.inst.PlayOnce(sound, volume);
        if (type >= 4) _wordTimers.AddIntervelEvent(0.5f, 1, _playCheer ??= PlayCheer);
        _wordTimers.AddIntervelEvent(1f, 1, _toGoodCon ??= ToGoodCon);
    }

    public void PlayCheer(object? param) => SoundMgr.inst.PlayOnce("Cheer", 0.5f);

    public void ToGoodCon(object? param)
    {
        if (ViewReady) goodCon.SelectedIndex = 0;
    }

    // ---- fireworks

    /// <summary>Makes the fireworks, switched off, in the content's "holder", where they are drawn within the UI.</summary>
    public void InitFireWorker()
    {
        if (FireWorkWrapper != null || contentPane == null) return;
        FireWorkWrapper = ParticleEffect.Load(FireworksPath, Platform.Audio.SoundSystem.DefaultAssetsRoot);
        if (FireWorkWrapper == null) return;
        FireWorkWrapper.SwitchOff();
        contentPane.GetHolder("holder").SetNativeObject(FireWorkWrapper);
    }

    /// <summary>Switches the fireworks on (<paramref name="forceVis"/>) or over; once switched on they go off by
    /// themselves after 7 s. A timer of an earlier switching on still switches them off at its own time.</summary>
    public void ShowFireWork(bool forceVis)
    {
        var fire = FireWorkWrapper;
        if (fire == null) return;
        if (forceVis || !fire.On)
        {
            fire.SwitchOn();
            _fireTimers.AddIntervelEvent(FireworksTime, 1, _fireEnd ??= FireEnd);
        }
        else fire.SwitchOff();
    }

    public void FireEnd(object? param) => FireWorkWrapper?.SwitchOff();

    // ---- coins

    /// <summary>Three coin sounds, an eighth of a second apart.</summary>
    public void StartShowGoldHit(object? pa) => _coinTimers.AddIntervelEvent(0.125f, 3, _toShowGoldHit ??= ToShowGoldHit);

    public void ToShowGoldHit(object? pa) => SoundMgr.inst.PlayOnce("GoldHit", 0.7f);

    /// <summary>The coins of a gold gain start after the counter's "+N" has risen.</summary>
    private void StartCoinsAfterGain() => _coinTimers.AddIntervelEvent(0.75f, 1, _startShowGoldHit ??= StartShowGoldHit);
}
