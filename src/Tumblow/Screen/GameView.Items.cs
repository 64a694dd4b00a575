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
    private static void PayItem(int stock, Action<int> spend)
    {
        if (stock > 0) spend(-1);
        else GameInfo.inst.GetGold(-ItemMgr.ITEM_GOLD_COST, null, false);
    }

    private static bool CanPay(int stock) => stock > 0 || GameInfo.inst.gold >= ItemMgr.ITEM_GOLD_COST;

    // ---- the bomb ----

    /// <summary>The bomb button: a bomb flies to a random die and blows it away without scoring.</summary>
    /// <remarks>A bomb still on its way from the last use shares the pictures of this one, so the button waits
    /// for it.</remarks>
    public void UseBoom()
    {
        var info = InfoInst;
        if (!ItemsMayAct || BombsLanding)
        {
            Refused();
            return;
        }
        if (!CanPay(info.boomNum))
        {
            RefusedWithTip(MessageId.NotEnoughGold);
            return;
        }
        int pos = info.GetRandomHaveGrid(true);
        if (pos < 0)
        {
            RefusedWithTip(MessageId.NoDicePlacedYet);
            return;
        }
        int take = TakeBoard();
        PayItem(info.boomNum, info.GetBoomNum);

        boomIcon.SetXY(itemCom.X + 410, itemCom.Y + 80);
        boomThrowTrans.Play();
        ShowOneGridHighLight(pos, true);
        SoundMgr.inst.PlayOnce("BoomThrow", 0.5f);
        _bombsFlying++;
        boomIcon.TweenMove(CellPoint(pos), BombFlight).SetEase(EaseType.Linear)
            .OnComplete(() => BombArrived(smallBoomImg, pos, take));

        int rate = ItemMgr.GetIntance().MultiBoomRate;
        if (rate >= 1 && Engine.Random.Range(0, 1000) <= rate)
        {
            int t = SecondBombTarget(pos, Engine.Random.Range(0, 10000));
            _secondBombsDue++;
            TimeMgr.Instance.AddIntervelEvent(SecondBombDelay, 1, ShowAddBoom, GameInfo.PosParam(t), 0, false);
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
        // the board as it is taken now: this bomb gives it back only if nothing takes it before it ends
        int take = _boardTakes;
        SaveMgr.GetIntance().AddMutilBoomNum();
        boomMultiIcon.SetXY(itemCom.X + 450, itemCom.Y + 80);
        multiBoomThrowTrans.Play();
        if (InfoInst.GetGridProp(t).num > 0) ShowOneGridHighLight(t, true);
        SoundMgr.inst.PlayOnce("BoomThrow", 0.6f);
        _bombsFlying++;
        boomMultiIcon.TweenMove(CellPoint(t), BombFlight).SetEase(EaseType.Linear)
            .OnComplete(() => BombArrived(multiSmallBoomImg, t, take));
    }

    private void BombArrived(UIMovieClip blast, int pos, int take)
    {
        blast.XY = groundList[pos].XY;
        blast.Visible = true;
        blast.OnPlayEnd.Set(() => BombBlown(blast, pos, take));
        blast.SetPlaySettings(0, -1, 1);
        SoundMgr.inst.PlayOnce("Bomb", 0.5f);
        SoundMgr.inst.PlayShake();
    }

    /// <summary>The end of a bomb's blast: the die vanishes without scoring; in number mode the dice below
    /// rise, and in level mode the last marked die gone clears the stage.</summary>
    private void BombBlown(UIMovieClip blast, int pos, int take)
    {
        blast.Visible = false;
        _bombsFlying--;
        var info = InfoInst;
        int marker = info.GetGridProp(pos).effect;
        FreshGrid(pos, 0, 0, false);
        GiveBoardBack(take);
        bool endTest = info.GameMode == Modes.Number || (info.GameMode == Modes.Level && marker > 0);
        // a board at work tests its end itself when that work ends (a chain, a rise, another item, a stage
        // being cleared); a second test now would start a second clearing or a second rise
        if (endTest && !info.CanNotCanZuo()) info.CheckGameEnd();
    }

    // ---- the change item ----

    /// <summary>The change button: a gust picks up a random die and carries it to a random empty cell, where
    /// it may merge.</summary>
    public void ChangeAllPos()
    {
        var info = InfoInst;
        if (!ItemsMayAct)
        {
            Refused();
            return;
        }
        if (!CanPay(info.changeNum))
        {
            RefusedWithTip(MessageId.NotEnoughGold);
            return;
        }
        int pos = info.GetRandomHaveGrid(true);
        int dest = info.GetRandomEmptyGrid();
        if (pos < 0 || dest < 0)
        {
            RefusedWithTip(MessageId.NoDicePlacedYet);
            return;
        }
        PayItem(info.changeNum, info.GetChangeNum);
        int rate = ItemMgr.GetIntance().MultiWindRate;
        if (rate >= 1 && Engine.Random.Range(0, 1000) <= rate) info.GetChangeNum(1);

        var die = groundList[pos];
        var from = info.GetGridProp(pos);
        int index = gridPanel.GetChildIndex(die);
        var home = die.XY;
        windImg.XY = home;
        windImg.Visible = true;
        int take = TakeBoard();
        windImg.OnPlayEnd.Set(() => GustBlown(die, home, index, from, pos, dest, take));
        windImg.SetPlaySettings(0, -1, 1);
        SoundMgr.inst.PlayOnce("Wind", 0.4f);
    }

    private void GustBlown(UIButton die, Vector2 home, int index, GridProp from, int pos, int dest, int take)
    {
        windImg.Visible = false;
        gridPanel.SetChildIndex(die, 99999);
        die.TweenMove(groundList[dest].XY, GustCarry).OnComplete(() =>
        {
            var info = InfoInst;
            // the record is the board's own cell: what it holds now is what arrives
            FreshGrid(dest, from.num, from.effect, false);
            FreshGrid(pos, 0, 0, false);
            die.XY = home;
            gridPanel.SetChildIndex(die, index);
            GiveBoardBack(take);
            info.ClearCheckPos();
            info.InertCheckPos(dest);
            if (!info.StartGridCombine(false)) info.CheckCanPut();
            SoundMgr.inst.PlayOnce("NewStar", 0.6f);
        });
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

        int t = MagicTarget(info.magicNum);
        var record = info.GetGridProp(t);
        if (record.num > 0) ShowOneGridHighLight(t, true);
        SoundMgr.inst.PlayOnce("BoomThrow", 0.6f);

        var home = flyMagicGrid.XY;
        var to = CellPoint(t);
        float reach = Vector2.Distance(home, gridPanel.XY);
        float duration = reach > 0 ? 1.5f * Vector2.Distance(to, home) / reach : 1f;
        flyMagicGrid.Rotation = 0;
        flyMagicGrid.TweenRotate(1800, duration).SetEase(EaseType.Linear);
        flyMagicGrid.TweenMove(to, duration).SetEase(EaseType.Linear).OnComplete(() =>
        {
            flyMagicGrid.Visible = false;
            flyMagicGrid.XY = home;
            if (record.num <= 0)
            {
                SoundMgr.inst.PlayOnce("Put", 0.5f);
                EndMagicGrid(t, record.effect, false);
                return;
            }
            updateEffect.XY = groundList[t].XY;
            updateEffect.Visible = true;
            updateEffect.OnPlayEnd.Set(() =>
            {
                updateEffect.Visible = false;
                EndMagicGrid(t, record.effect, true);
            });
            updateEffect.SetPlaySettings(0, -1, 1);
            SoundMgr.inst.PlayOnce("UpdateGrid", 0.5f);
        });
    }

    /// <summary>The magic die has landed on <paramref name="pos"/>: the cell takes its value and keeps its own
    /// marker <paramref name="effect"/>, the next magic die is drawn, and the cell is examined for merges.</summary>
    /// <param name="haveNum">whether the die landed on another die (then a pair that no longer fits is left
    /// as it is: the board has not lost a free cell)</param>
    public void EndMagicGrid(int pos, int effect, bool haveNum)
    {
        var info = InfoInst;
        FreshGrid(pos, info.magicNum, effect, false);
        info.magicNum = 0;
        info.magicProcess = 0;
        info.FreshMagicGrid();
        info.ClearCheckPos();
        info.InertCheckPos(pos);
        if (!info.StartGridCombine(false) && !haveNum) info.CheckCanPut();
        GiveBoardBack(_magicTake);
    }
}
