namespace Tumblow.Screen;

/// <summary>The game screen: the main menu with its four modes and the game face with the board, the HUD
/// and the waiting piece. The rules ask it for every redraw; it asks the rules for every decision.</summary>
public sealed partial class GameView
{
    private static readonly GameStatic<GameView?> ms_Instance = new(null);

    public static GameView inst => ms_Instance.Value ??= new GameView();

    public static void InitInst() => ms_Instance.Value = new GameView();

    /// <summary>How long a die takes to slide onto another cell.</summary>
    public const float SlideTime = 0.5f;

    /// <summary>An item or the magic die is in use, or a cleared level-mode stage is being tidied away; the
    /// rules' busy test includes it.</summary>
    /// <remarks>Each setting to true takes the board anew: a use that ends gives it back only when nothing has
    /// taken it since (<see cref="TakeBoard"/>, <see cref="GiveBoardBack"/>).</remarks>
    public bool booming
    {
        get => _booming;
        set
        {
            if (value) _boardTakes++;
            _booming = value;
        }
    }

    private bool _booming;

    /// <summary>How often the board was taken.</summary>
    private int _boardTakes;

    /// <summary>Takes the board for an item at work; the answer is what <see cref="GiveBoardBack"/> needs.</summary>
    public int TakeBoard()
    {
        booming = true;
        return _boardTakes;
    }

    /// <summary>Gives the board back at the end of a use that took it as <paramref name="take"/>, unless
    /// another use or a stage clear has taken it since: that one gives it back when it ends.</summary>
    public void GiveBoardBack(int take)
    {
        if (take == _boardTakes) _booming = false;
    }

    /// <summary>When the free-gold advert last ended, in seconds since 1970.</summary>
    public long lastGetFreeGold;

    /// <summary>Shape of the hovered piece: 1 to 4 a pair in its four turns, 5 a single die.</summary>
    public int shape = Shapes.Across;

    /// <summary>The cells the hovered piece would occupy: the reference cell, then the second cell of a pair.</summary>
    public List<int> tmpPosList = new();

    /// <summary>A die on its way from one cell to another; the board changes when it arrives.</summary>
    /// <remarks>A merge starts a slide for every die of the group, so slides are kept and started again, with
    /// their landing timer and tweens: a slide is free once it has landed and its timer has been unlinked (its
    /// timer then cannot call it for a later slide).</remarks>
    private sealed class Slide
    {
        public int StartPos, ToPos;
        public bool ToEnd;
        public double EndTime;
        public bool Running;
        public System.Numerics.Vector2 Home;
        // the tweens of this slide's picture (Moving, Fading), kept between slides as spares
        public bool Moving, Fading;
        public Platform.UI.TweenRun? Move, Fade;
        public TimeEvent? Timer;

        public bool Free => !Running && Timer is not { Linked: true };
    }

    /// <summary>The slides under way, in the order they started.</summary>
    private readonly List<Slide> _slides = new();

    /// <summary>Every slide made, under way or free.</summary>
    private readonly List<Slide> _slidePool = new();

    private CallBackObj? _slideTimerEnd;

    private Slide FreeSlide()
    {
        foreach (var s in _slidePool)
            if (s.Free) return s;
        var made = new Slide();
        _slidePool.Add(made);
        return made;
    }

    /// <summary>Slides the die at <paramref name="startPos"/> onto <paramref name="toPos"/>. The board changes
    /// when the slide ends: with <paramref name="toEnd"/> the target takes what the start cell holds then, and
    /// the start cell is emptied in every case.</summary>
    public void MoveAndFadeGrid(int startPos, int toPos, bool needFade, bool toEnd)
    {
        var timers = TimeMgr.Instance;
        var slide = FreeSlide();
        slide.StartPos = startPos;
        slide.ToPos = toPos;
        slide.ToEnd = toEnd;
        slide.EndTime = timers._CurTime + SlideTime * 1000f;
        slide.Moving = slide.Fading = false;
        if (ViewReady && startPos is >= 0 and < 25 && toPos is >= 0 and < 25)
        {
            // the picture moves on its own; the cells change on the timer below, whatever the frame rate
            var die = groundList[startPos];
            slide.Home = die.XY;
            slide.Move = die.TweenMove(groundList[toPos].XY, SlideTime, slide.Move);
            slide.Moving = true;
            if (needFade)
            {
                slide.Fade = die.TweenFade(0, SlideTime, slide.Fade);
                slide.Fading = true;
            }
        }
        slide.Running = true;
        _slides.Add(slide);
        SaveLanded(startPos, toPos, toEnd);
        _slideTimerEnd ??= p => EndSlide((Slide)p!);
        slide.Timer = slide.Timer is { Linked: false } done
            ? timers.AddIntervelEvent(done, SlideTime, 1, _slideTimerEnd, slide, 0, false)
            : timers.AddIntervelEvent(SlideTime, 1, _slideTimerEnd, slide, 0, false);
    }

    /// <summary>Saves the two cells of a slide as they will be when it lands. The board itself changes only
    /// then, but a merge has already written its merged die: a game killed during the slide would otherwise
    /// come back with that die beside the dice it absorbed (and their points already paid).</summary>
    private static void SaveLanded(int startPos, int toPos, bool toEnd)
    {
        if (startPos is < 0 or >= 25 || toPos is < 0 or >= 25) return;
        var info = GameInfo.inst;
        var from = info.GetGridProp(startPos);
        if (toEnd) info.GetGridProp(toPos).SaveAs(from.num, from.effect);
        from.SaveAs(0, 0);
    }

    /// <summary>A cell as the store holds it: as the board has it, or as the running slides will leave it.</summary>
    public (int Num, int Effect) SavedCell(int pos)
    {
        var info = GameInfo.inst;
        var g = info.GetGridProp(pos);
        var cell = (g.num, g.effect);
        foreach (var slide in _slides)
        {
            if (slide.StartPos == pos)
            {
                cell = (0, 0);
            }
            else if (slide.ToEnd && slide.ToPos == pos)
            {
                var from = info.GetGridProp(slide.StartPos);
                cell = (from.num, from.effect);
            }
        }
        return cell;
    }

    /// <summary>Lands every slide whose time is up, in the order they started. A late frame runs all due
    /// timers in one step, and the chain's next look at the board must not come before the dice it waits
    /// for have arrived.</summary>
    public void FinishDueSlides()
    {
        double now = TimeMgr.Instance._CurTime;
        while (_slides.Count > 0 && _slides[0].EndTime <= now) EndSlide(_slides[0]);
    }

    private void EndSlide(Slide slide)
    {
        if (!slide.Running) return;
        _slides.Remove(slide);
        slide.Running = false;
        if (ViewReady && slide.StartPos is >= 0 and < 25 && slide.ToPos is >= 0 and < 25)
        {
            var die = groundList[slide.StartPos];
            if (slide.Moving) slide.Move?.Kill();
            if (slide.Fading) slide.Fade?.Kill();
            die.Visible = false;
            die.XY = slide.Home;
        }
        if (slide.ToEnd)
        {
            var from = GameInfo.inst.GetGridProp(slide.StartPos);
            FreshGrid(slide.ToPos, from.num, from.effect, false);
        }
        FreshGrid(slide.StartPos, 0, 0, false);
    }

    /// <summary>Starts the next level-mode stage and gives the player back control.</summary>
    public void NextLvGame()
    {
        ResetSelectGrid();
        GameInfo.inst.GotoNextLvGame();
        ReadyGo();
        booming = false;
    }

}
