namespace Tumblow.Progression;

/// <summary>The tutorial, told in floating tips: a two-step opening guide for the very first game, three hints
/// each shown the first time its situation comes, and once the opening guide is over, a reminder of the goal at
/// the start of every level-mode game.</summary>
/// <remarks>
/// <para>The opening guide points the finger at the piece and says how to drag it when the first game starts;
/// 30 seconds later it says how to turn a pair, and is over. While it waits for those 30 seconds, games that
/// start say nothing of it.</para>
/// <para>Progress is saved, so each step and hint comes once per installation. A hint's flag is saved before its
/// tip shows: a game closed at once never shows it again. A run that starts half-way through the opening guide
/// (the game was closed within 30 seconds of its first step) waits its 30 seconds again from the next game's
/// start, so that the guide ends on every installation.</para>
/// <para>The guide acts only once <see cref="Init"/> has read the saved progress (the main window does it while it
/// is built): before that it knows nothing of what was shown already.</para>
/// </remarks>
public sealed class GuideMgr
{
    /// <summary>Seconds from the opening guide's first step to its second.</summary>
    public const float StepSeconds = 30f;

    /// <summary>The largest number of empty cells that makes the board nearly full, for the item hint.</summary>
    public const int NearlyFullCells = 5;

    private static readonly GameStatic<GuideMgr?> _inst = new(null);

    public static GuideMgr inst => _inst.Value ??= new GuideMgr();

    /// <summary>The messages of the opening guide's steps, in order.</summary>
    public readonly int[] guideStrList = { MessageId.GuideDrag, MessageId.GuideTurn };

    /// <summary>Steps of the opening guide shown so far, 0 to <see cref="guideStrList"/>'s length.</summary>
    public int step;

    /// <summary>The opening guide waits for <see cref="guideTimer"/> to take its next step.</summary>
    public bool guiding;

    /// <summary>Takes the opening guide's next step every <see cref="StepSeconds"/> while it runs; made
    /// stopped.</summary>
    public TimeEvent? guideTimer;

    /// <summary>1 once the hint of its situation was shown: a nearly full board, a full magic bar, number
    /// mode.</summary>
    public int guideItem, guideMagic, guideNumber;

    /// <summary>Whether the saved progress has been read.</summary>
    public bool Inited => guideTimer != null;

    /// <summary>Reads the saved progress and makes the step timer, stopped. A saved value out of its range (an
    /// edited or damaged store) is read into it, with one log line: a step above the last is the guide over, a
    /// flag above 1 a hint shown.</summary>
    public void Init()
    {
        step = Keys.GuideStep.Read();
        guideItem = Keys.GuideItem.Read();
        guideMagic = Keys.GuideMagic.Read();
        guideNumber = Keys.GuideNumber.Read();
        guiding = false;
        guideTimer = TimeMgr.Instance.AddIntervelEvent(StepSeconds, -1, GuideOneStep);
        guideTimer.Stop();
    }

    /// <summary>At the start of every game: the opening guide's first step on the first game ever, nothing
    /// while the guide waits for its second, and once it is over, the reminder of level mode's goal.</summary>
    public void CheckGuide()
    {
        if (guiding || guideTimer == null) return; // nothing is known of the saved progress before Init
        if (step == 0)
        {
            GameView.inst.ShowGuideFinger();
            SetStep(1);
            ShowTip(guideStrList[0]);
        }
        if (step < guideStrList.Length)
        {
            // the wait is started here, not only on the first step: a run that begins half-way through the guide
            // would otherwise wait for ever, and the guide would never end on this installation
            guiding = true;
            guideTimer.Recovery();
            return;
        }
        guiding = false;
        guideTimer.Stop();
        if (GameInfo.inst.GameMode == Modes.Level) ShowTip(MessageId.PopAllStarredDice);
    }

    /// <summary>The step timer's call: the opening guide's next step, then what a game start shows after it.</summary>
    public void GuideOneStep(object? param)
    {
        if (step < guideStrList.Length)
        {
            int message = guideStrList[step];
            SetStep(step + 1);
            ShowTip(message);
        }
        guiding = false;
        CheckGuide();
    }

    /// <summary>Each time a piece is drawn: the hint about the items, the first time the board is nearly full.</summary>
    /// <param name="emptyNum">the empty cells, or a negative number when no two neighbouring cells are free</param>
    public void GuideItem(int emptyNum)
    {
        if (!Inited || emptyNum > NearlyFullCells || guideItem > 0) return;
        guideItem = 1;
        Keys.GuideItem.Write(1);
        ShowTip(MessageId.GuideItems);
    }

    /// <summary>When the magic bar is full: the hint about using the magic die, the first time.</summary>
    public void GuideMagic()
    {
        if (!Inited || guideMagic > 0) return;
        guideMagic = 1;
        Keys.GuideMagic.Write(1);
        ShowTip(MessageId.GuideMagic);
    }

    /// <summary>On entering number mode: the hint about its merges of two, the first time.</summary>
    public void GuideNumber()
    {
        if (!Inited || guideNumber > 0) return;
        guideNumber = 1;
        Keys.GuideNumber.Write(1);
        ShowTip(MessageId.NumberModeRule);
    }

    private void SetStep(int value)
    {
        step = value;
        Keys.GuideStep.Write(value);
    }

    private static void ShowTip(int message) => AlertMgr.inst.ShowTip(Language.Inst.GetStr(message), 1);
}
