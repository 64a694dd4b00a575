using System.Numerics;
using Tumblow.Platform.UI;

namespace Tumblow.Screen;

/// <summary>The player's actions on the board besides placing the piece: the bomb, which blows a die away
/// (sometimes followed by a second bomb), the change item, whose gust carries a die to an empty cell, and the
/// magic die, thrown beside a die of its value once its bar is full.</summary>
/// <remarks>A use takes the board (<see cref="TakeBoard"/>) while it works and gives it back when it ends;
/// every change of a cell goes through <see cref="FreshGrid"/> and every merge through the placement rule's
/// steps. An item is paid only once it has found what to act on.</remarks>
public sealed partial class GameView
{
    /// <summary>How long a bomb flies to its die.</summary>
    public const float BombFlight = 1f;

    /// <summary>How long after the first bomb the second one is thrown.</summary>
    public const float SecondBombDelay = 0.3f;

    /// <summary>How long the gust carries its die to the empty cell.</summary>
    public const float GustCarry = 0.4f;

    /// <summary>The volume of the sound of a refused tap.</summary>
    private const float RefusedVolume = 0.7f;

    public UIComponent itemCom = null!;

    /// <summary>The flights of the first and the second bomb ("gamePanel" "t3" and "t4": shown, scaled and
    /// hidden at the end of the flight; the code moves them).</summary>
    public Transition boomThrowTrans = null!, multiBoomThrowTrans = null!;

    /// <summary>Second bombs decided but not yet thrown, and bombs in the air or exploding.</summary>
    private int _secondBombsDue, _bombsFlying;

    /// <summary>The board taken by the magic die's throw, given back when it has landed.</summary>
    private int _magicTake;

    /// <summary>Whether a bomb is still on its way, or about to be thrown; it will still blow a cell.</summary>
    public bool BombsLanding => _secondBombsDue > 0 || _bombsFlying > 0;

    /// <summary>A cell's centre in "gamePanel" coordinates, where the flying pictures land.</summary>
    public Vector2 CellPoint(int pos) => gridPanel.XY + groundList[pos].XY;

    /// <summary>Whether an item or the magic die may be used now: the piece rests in its tray, no dialog waits
    /// and no leave is under way, and the board is not busy.</summary>
    public bool ItemsMayAct => ViewReady && selectGrids.Y == OriginSelectPos.Y && MayAct && !InfoInst.CanNotCanZuo();

    private static void Refused() => SoundMgr.inst.PlayOnce("DisableClick", RefusedVolume);

    private static void RefusedWithTip(int message)
    {
        AlertMgr.inst.ShowTip(Text(message), 1);
        Refused();
    }

    /// <summary>Pays for a bomb or a change item: one of the stock, or the item price in gold.</summary>
    private static void PayItem(bool bomb)
    {
        var info = GameInfo.inst;
        int stock = bomb ? info.boomNum : info.changeNum;
        if (stock <= 0) info.GetGold(-ItemMgr.ITEM_GOLD_COST, null, false);
        else if (bomb) info.GetBoomNum(-1);
        else info.GetChangeNum(-1);
    }

    /// <summary>Whether a tap on the bomb or the change item is refused: its sound plays, with the tip when the
    /// item can be paid neither with its stock nor with gold.</summary>
    private bool ItemRefused(int stock, bool waitForBombs)
    {
        if (!ItemsMayAct || (waitForBombs && BombsLanding))
        {
            Refused();
            return true;
        }
        if (stock > 0 || GameInfo.inst.gold >= ItemMgr.ITEM_GOLD_COST) return false;
        RefusedWithTip(MessageId.NotEnoughGold);
        return true;
    }

    // ---- the bomb ----

    /// <summary>One bomb of a use: the cell it flies to, the board as it was taken when it started, its
    /// picture, flight and blast. The first and the second bomb each have one, used again by the next use (a
    /// use waits until both have landed), with their callbacks made once.</summary>
    private sealed class Bomb
    {
        public required UILoader Icon;
        public required UIMovieClip Blast;
        public required Transition Throw;
        public required Vector2 From;
        public int Pos, Take;
        public TweenRun? Flight;
        public Action Arrived = null!, Blown = null!;
    }

    private Bomb? _firstBomb, _secondBomb;

    private Bomb MakeBomb(UILoader icon, UIMovieClip blast, Transition throwTrans, Vector2 from)
    {
        var bomb = new Bomb { Icon = icon, Blast = blast, Throw = throwTrans, From = from };
        bomb.Arrived = () => BombArrived(bomb);
        bomb.Blown = () => BombBlown(bomb);
        return bomb;
    }

    private readonly TimeEventPool _secondBombTimers = new();
    private CallBackObj? _showAddBoom;

    /// <summary>Throws <paramref name="bomb"/> at <paramref name="pos"/>.</summary>
    private void Throw(Bomb bomb, int pos, int take, float volume)
    {
        bomb.Pos = pos;
        bomb.Take = take;
        bomb.Icon.XY = itemCom.XY + bomb.From;
        bomb.Throw.Play();
        if (InfoInst.GetGridProp(pos).num > 0) ShowOneGridHighLight(pos, true);
        SoundMgr.inst.PlayOnce("BoomThrow", volume);
        _bombsFlying++;
        bomb.Flight = bomb.Icon.TweenMove(CellPoint(pos), BombFlight, bomb.Flight).SetEase(EaseType.Linear).OnComplete(bomb.Arrived);
    }

    /// <summary>The bomb button: a bomb flies to a random die and blows it away without scoring.</summary>
    /// <remarks>A bomb still on its way from the last use shares the pictures of this one, so the button waits
    /// for it.</remarks>
    public void UseBoom()
    {
        var info = InfoInst;
        if (ItemRefused(info.boomNum, waitForBombs: true)) return;
        int pos = info.GetRandomHaveGrid(true);
        if (pos < 0)
        {
            RefusedWithTip(MessageId.NoDicePlacedYet);
            return;
        }
        int take = TakeBoard();
        PayItem(bomb: true);
        Throw(_firstBomb ??= MakeBomb(boomIcon, smallBoomImg, boomThrowTrans, new Vector2(410, 80)), pos, take, 0.5f);

        int rate = ItemMgr.GetIntance().MultiBoomRate;
        if (rate >= 1 && Engine.Random.Range(0, 1000) <= rate)
        {
            int t = SecondBombTarget(pos, Engine.Random.Range(0, 10000));
            _secondBombsDue++;
            _secondBombTimers.AddIntervelEvent(SecondBombDelay, 1, _showAddBoom ??= ShowAddBoom, GameInfo.PosParam(t), 0, false);
        }
    }

    /// <summary>The cell of the second bomb, from a draw <paramref name="s"/>: never the first bomb's cell
    /// <paramref name="first"/> (the next one instead, 0 after 24).</summary>
    public static int SecondBombTarget(int first, int s)
    {
        int t = s % GameInfo.MaxGridNum;
        if (t != first) return t;
        return first == GameInfo.MaxGridNum - 1 ? 0 : first + 1;
    }

    /// <summary>Throws the second bomb of a multi-bomb at cell <paramref name="param"/> (boxed). It tests no gate
    /// and takes nothing; it may fall on an empty cell.</summary>
    public void ShowAddBoom(object? param)
    {
        if (_secondBombsDue > 0) _secondBombsDue--;
        if (!ViewReady || param is not int t || (uint)t >= (uint)GameInfo.MaxGridNum) return;
        SaveMgr.GetIntance().AddMutilBoomNum();
        // the board as it is taken now: this bomb gives it back only if nothing takes it before it ends
        Throw(_secondBomb ??= MakeBomb(boomMultiIcon, multiSmallBoomImg, multiBoomThrowTrans, new Vector2(450, 80)), t, _boardTakes, 0.6f);
    }

    private void BombArrived(Bomb bomb)
    {
        var blast = bomb.Blast;
        blast.XY = groundList[bomb.Pos].XY;
        blast.Visible = true;
        blast.OnPlayEnd.Set(bomb.Blown);
        blast.SetPlaySettings(0, -1, 1);
        SoundMgr.inst.PlayOnce("Bomb", 0.5f);
        SoundMgr.inst.PlayShake();
    }

    /// <summary>The end of a bomb's blast: the die vanishes without scoring; in number mode the dice below
    /// rise, and in level mode the last marked die gone clears the stage.</summary>
    private void BombBlown(Bomb bomb)
    {
        bomb.Blast.Visible = false;
        _bombsFlying--;
        var info = InfoInst;
        int pos = bomb.Pos;
        int marker = info.GetGridProp(pos).effect;
        FreshGrid(pos, 0, 0, false);
        GiveBoardBack(bomb.Take);
        bool endTest = info.GameMode == Modes.Number || (info.GameMode == Modes.Level && marker > 0);
        // a board at work tests its end itself when that work ends (a chain, a rise, another item, a stage
        // being cleared); a second test now would start a second clearing or a second rise
        if (endTest && !info.CanNotCanZuo()) info.CheckGameEnd();
    }

    // ---- the change item ----

    /// <summary>The gust of a change item at work: the die it carries, from where to where, and the board as
    /// it took it; one at a time (the gust keeps the board), with its callbacks made once.</summary>
    private sealed class Gust
    {
        public UIButton Die = null!;
        public GridProp From = null!;
        public Vector2 Home;
        public int Index, Pos, Dest, Take;
        public TweenRun? Carry;
        public Action Blown = null!, Carried = null!;
    }

    private Gust? _gust;

    /// <summary>The change button: a gust picks up a random die and carries it to a random empty cell, where
    /// it may merge.</summary>
    public void ChangeAllPos()
    {
        var info = InfoInst;
        if (ItemRefused(info.changeNum, waitForBombs: false)) return;
        int pos = info.GetRandomHaveGrid(true);
        int dest = info.GetRandomEmptyGrid();
        if (pos < 0 || dest < 0)
        {
            RefusedWithTip(MessageId.NoDicePlacedYet);
            return;
        }
        PayItem(bomb: false);
        int rate = ItemMgr.GetIntance().MultiWindRate;
        if (rate >= 1 && Engine.Random.Range(0, 1000) <= rate) info.GetChangeNum(1);

        var gust = _gust ??= MakeGust();
        gust.Die = groundList[pos];
        gust.From = info.GetGridProp(pos);
        gust.Index = gridPanel.GetChildIndex(gust.Die);
        gust.Home = gust.Die.XY;
        gust.Pos = pos;
        gust.Dest = dest;
        windImg.XY = gust.Home;
        windImg.Visible = true;
        gust.Take = TakeBoard();
        windImg.OnPlayEnd.Set(gust.Blown);
        windImg.SetPlaySettings(0, -1, 1);
        SoundMgr.inst.PlayOnce("Wind", 0.4f);
    }

    private Gust MakeGust()
    {
        var gust = new Gust();
        gust.Blown = () => GustBlown(gust);
        gust.Carried = () => GustCarried(gust);
        return gust;
    }

    /// <summary>The gust has picked its die up: it carries it, over everything on the board, to the empty cell.</summary>
    private void GustBlown(Gust gust)
    {
        windImg.Visible = false;
        gridPanel.SetChildIndex(gust.Die, 99999);
        gust.Carry = gust.Die.TweenMove(groundList[gust.Dest].XY, GustCarry, gust.Carry).OnComplete(gust.Carried);
    }

    private void GustCarried(Gust gust)
    {
        var info = InfoInst;
        // the record is the board's own cell: what it holds now is what arrives
        FreshGrid(gust.Dest, gust.From.num, gust.From.effect, false);
        FreshGrid(gust.Pos, 0, 0, false);
        gust.Die.XY = gust.Home;
        gridPanel.SetChildIndex(gust.Die, gust.Index);
        GiveBoardBack(gust.Take);
        info.ClearCheckPos();
        info.InertCheckPos(gust.Dest);
        info.StartGridCombine(false);
        // the die took a free cell: a pair may fit nowhere now, and a merge there need not free two cells side by
        // side, so the piece is made to fit whether a merge started or not
        info.CheckCanPut();
        SoundMgr.inst.PlayOnce("NewStar", 0.6f);
    }

    // ---- the magic die ----

    /// <summary>Where the magic die of value <paramref name="m"/> lands: beside the first die of its value (to
    /// its left, or in the first column to its right, two cells right when that one holds the value too, so
    /// that the throw makes three in a row); on a random cell when there is none. The target may hold another
    /// die, which is overwritten.</summary>
    public int MagicTarget(int m)
    {
        var info = InfoInst;
        for (int i = 0; i < GameInfo.MaxGridNum; i++)
        {
            if (info.GetGridProp(i).num != m) continue;
            if (i % 5 != 0) return i - 1;
            return info.GetGridProp(i + 1).num == m ? i + 2 : i + 1;
        }
        return Engine.Random.Range(0, 10000) % GameInfo.MaxGridNum;
    }

    /// <summary>The throw of the magic die: its target, the target's cell record, and where the flying copy
    /// returns; one at a time (the throw keeps the board), with its callbacks made once.</summary>
    private sealed class MagicThrow
    {
        public int Target;
        public GridProp Record = null!;
        public Vector2 Home;
        public TweenRun? Move, Turn;
        public Action Landed = null!, Flashed = null!;
    }

    private MagicThrow? _magicThrow;

    /// <summary>A tap on the magic die: once its bar is full, it is thrown onto the board.</summary>
    public void UseMagicGrid()
    {
        var info = InfoInst;
        if (!ItemsMayAct || magicBar.Value < 100 || info.magicNum <= 0)
        {
            Refused();
            return;
        }
        _magicTake = TakeBoard();
        var icon = magicGrid.GetLoader("icon").Url;
        ShowMagicGrid(0, 0);
        flyMagicGrid.Url = icon;
        flyMagicGrid.Visible = true;

        var fly = _magicThrow ??= MakeMagicThrow();
        fly.Target = MagicTarget(info.magicNum);
        fly.Record = info.GetGridProp(fly.Target);
        if (fly.Record.num > 0) ShowOneGridHighLight(fly.Target, true);
        SoundMgr.inst.PlayOnce("BoomThrow", 0.6f);

        fly.Home = flyMagicGrid.XY;
        var to = CellPoint(fly.Target);
        float reach = Vector2.Distance(fly.Home, gridPanel.XY);
        float duration = reach > 0 ? 1.5f * Vector2.Distance(to, fly.Home) / reach : 1f;
        flyMagicGrid.Rotation = 0;
        fly.Turn = flyMagicGrid.TweenRotate(1800, duration, fly.Turn).SetEase(EaseType.Linear);
        fly.Move = flyMagicGrid.TweenMove(to, duration, fly.Move).SetEase(EaseType.Linear).OnComplete(fly.Landed);
    }

    private MagicThrow MakeMagicThrow()
    {
        var fly = new MagicThrow();
        fly.Landed = () => MagicLanded(fly);
        fly.Flashed = () =>
        {
            updateEffect.Visible = false;
            EndMagicGrid(fly.Target, fly.Record.effect, true);
        };
        return fly;
    }

    /// <summary>The magic die has arrived: onto an empty cell at once, onto a die after the flash.</summary>
    private void MagicLanded(MagicThrow fly)
    {
        flyMagicGrid.Visible = false;
        flyMagicGrid.XY = fly.Home;
        if (fly.Record.num <= 0)
        {
            SoundMgr.inst.PlayOnce("Put", 0.5f);
            EndMagicGrid(fly.Target, fly.Record.effect, false);
            return;
        }
        updateEffect.XY = groundList[fly.Target].XY;
        updateEffect.Visible = true;
        updateEffect.OnPlayEnd.Set(fly.Flashed);
        updateEffect.SetPlaySettings(0, -1, 1);
        SoundMgr.inst.PlayOnce("UpdateGrid", 0.5f);
    }

    /// <summary>The magic die has landed on <paramref name="pos"/>: the cell takes its value and keeps its own
    /// marker <paramref name="effect"/>, the next magic die is drawn, and the cell is examined for merges.</summary>
    /// <param name="haveNum">whether the die landed on another die (then the piece is left as it is: the board
    /// has not lost a free cell)</param>
    public void EndMagicGrid(int pos, int effect, bool haveNum)
    {
        var info = InfoInst;
        FreshGrid(pos, info.magicNum, effect, false);
        info.magicNum = 0;
        info.magicProcess = 0;
        info.FreshMagicGrid();
        info.ClearCheckPos();
        info.InertCheckPos(pos);
        info.StartGridCombine(false);
        // a die thrown onto a free cell may leave a pair nowhere to go, merge or not (as the gust's die)
        if (!haveNum) info.CheckCanPut();
        GiveBoardBack(_magicTake);
    }
}
