using Tumblow.Platform.UI;

namespace Tumblow.Dialogs;

/// <summary>The lucky wheel (page 6), one of the two forms of the online gift: ten gold segments, spun once for
/// the plain amount ("1x claim") or through an advert for five times as much ("5x"); closing it unspun pays a
/// random segment twice over.</summary>
/// <remarks>
/// <para>A spin is chosen before it starts: ten full turns and then the drawn segment. Its tick runs for the
/// whole game every 0.0167 s (at most once a frame) and idles while no spin runs: it speeds the wheel up over
/// its first 60 ticks to 12 degrees a tick, holds that, slows it by 0.1 a tick over its last 750 degrees to a
/// creep of 2, and stops it on the first tick that reaches the target, at most one step past it, so the chosen
/// segment lies under the pointer. Speeds and angles are single-precision floats, so the path in ticks is the
/// same on every machine; in seconds it follows the frame rate. The gold is paid 1.2 s after the stop, and the
/// wheel closes itself.</para>
/// <para>The close button is hidden from the start of a spin to its payment, and from a 5x request until the
/// advert's outcome has started its spin: a close in that gap would pay the doubled segment and count the gift,
/// and the outcome would then spin the hidden wheel and pay and count it again.</para>
/// </remarks>
public sealed partial class AlertMgr
{
    /// <summary>Seconds between two ticks of the spin.</summary>
    public const float TurnTickSeconds = 0.0167f;

    /// <summary>Ten full turns before the chosen segment.</summary>
    public const int SpinTurnsDegrees = 3600;

    /// <summary>Degrees of one segment.</summary>
    public const int SegmentDegrees = 36;

    /// <summary>The slow-down starts this many degrees before the target.</summary>
    public const float SlowDownDegrees = 750;

    /// <summary>Seconds from the stop to the payment.</summary>
    public const float TurnPayDelay = 1.2f;

    /// <summary>Volume of the pointer's knock and of the stop.</summary>
    public const float KnockVolume = 0.7f, WheelEndVolume = 0.6f;

    /// <summary>The knocks of a spin that sound; later knocks only move the pointer.</summary>
    public const int SoundedKnocks = 4;

    /// <summary>The wheel's close button ("closeBtn" of its content).</summary>
    public UIButton? turnCloseBtn;

    /// <summary>A 5x advert was asked for and its outcome has not started a spin yet.</summary>
    public bool fiveTimesAsked;

    private CallBackObj? _getTurnEndGold;
    private readonly TimeEventPool _turnPay = new();

    /// <summary>The tick of the spin, registered at set-up for the whole game.</summary>
    public TimeEvent? turnTimer;

    /// <summary>Set-up, once: the wheel, its lights and pointer, the three buttons, and the tick of the spin.</summary>
    public void InitTurnTablePanel()
    {
        var content = turnCom!;
        _ = content.GetText("title");
        turnTable = content.GetImage("n0");
        lightFlash = content.GetTransition("t0");
        arrowTrans = content.GetTransition("t1");
        startBtn = content.GetButton("startBtn");
        adStartBtn = content.GetButton("adTurnBtn");
        turnCloseBtn = content.GetButton("closeBtn");
        turnCloseBtn.OnClick.Add(CloseTurnTablePanel);
        startBtn.OnClick.Add(StartTurn);
        adStartBtn.OnClick.Add(GetThreeGold);
        _getTurnEndGold = GetTurnEndGold;
        turnTimer = TimeMgr.Instance.AddIntervelEvent(TurnTickSeconds, -1, TurningTable);
    }

    /// <summary>Opens the wheel at rest, both spin buttons and the close button ready.</summary>
    public void ShowTurnTablePanel()
    {
        turnCom!.GetText("title").Text = Text(MessageId.WheelOfFortune);
        startBtn!.Title = Text(MessageId.OnceClaim);
        adStartBtn!.Title = Text(MessageId.FiveTimes);
        OpenPanel(PageTurnTable, turnTablePanel!);
        turnTable!.Rotation = 0;
        startBtn.Enabled = true;
        adStartBtn.Enabled = true;
        turnCloseBtn!.Visible = true;
    }

    /// <summary>The 1x button: a spin that pays its segment once. Nothing while a spin runs.</summary>
    public void StartTurn()
    {
        if (truning) return;
        int r = Engine.Random.Range(0, 10000);
        int i = r % rewardList.Length;
        endRotation = SegmentDegrees * i + SpinTurnsDegrees;
        turnEndGold = rewardList[i];
        turnTick = 0;
        soundPlayNum = 0;
        truning = true;
        fiveTimesAsked = false;
        startBtn!.Enabled = false;
        adStartBtn!.Enabled = false;
        turnCloseBtn!.Visible = false;
    }

    /// <summary>A spin whose pay is <paramref name="time"/> times its segment; when a spin already runs, that
    /// spin's pay is multiplied instead. The advert's outcome: 5 watched (or let through by the ad shield), 2 not.</summary>
    public void GiveTurnGold(int time)
    {
        StartTurn();
        turnEndGold *= time;
    }

    /// <summary>The 5x button: asks for the wheel's advert, whose outcome starts the spin; without an advert
    /// ready, says so. Both spin buttons stay enabled meanwhile, the close button hidden.</summary>
    public void GetThreeGold()
    {
        if (truning) return;
        if (!AdsMananger.inst.HaveRewardAd())
        {
            ShowTip(Text(MessageId.AdLoading), 1);
            return;
        }
        fiveTimesAsked = true;
        turnCloseBtn!.Visible = false;
        ShowAdByIndex(5);
    }

    /// <summary>One tick of the spin; nothing while none runs.</summary>
    public void TurningTable(object? param)
    {
        if (endRotation <= 0) return;
        var wheel = turnTable!;
        if (turnTick % 60 == 1) lightFlash!.Play();
        if (turnTick % 90 == 1)
        {
            if (soundPlayNum < SoundedKnocks) SoundMgr.inst.PlayOnce("seven_boom", KnockVolume);
            soundPlayNum += 1;
            arrowTrans!.Play();
        }
        turnTick += 1;
        wheel.Rotation += turnSpeed;
        if (wheel.Rotation >= endRotation)
        {
            endRotation = 0;
            turnSpeed = 0;
            soundPlayNum = 0;
            truning = false;
            SoundMgr.inst.PlayOnce("WheelEnd", WheelEndVolume);
            _turnPay.AddIntervelEvent(TurnPayDelay, 1, _getTurnEndGold!);
            return;
        }
        if (turnSpeed < MaxSpeed && turnTick <= addEndTime) turnSpeed += addSpeed;
        else if (turnSpeed > MaxSpeed) turnSpeed = MaxSpeed;
        if (endRotation - wheel.Rotation <= SlowDownDegrees && turnSpeed > MinSpeed)
        {
            turnSpeed -= slowSpeed;
            if (turnSpeed < MinSpeed) turnSpeed = MinSpeed;
        }
    }

    /// <summary>Pays the stopped spin with its tip, closes the wheel and counts the gift.</summary>
    public void GetTurnEndGold(object? pa)
    {
        GameInfo.inst.GetGold(turnEndGold, null, false);
        ShowTip(Text(MessageId.GetGold) + "[color=#00FF00]" + Number(turnEndGold) + "[/color]", 1);
        PaidGift();
        CloseTurnTablePanel(null);
    }

    /// <summary>Closes the wheel. The close button (<paramref name="ec"/> given) first pays a random segment
    /// twice over and counts the gift, without a gold tip.</summary>
    public void CloseTurnTablePanel(UIEvent? ec)
    {
        if (ec != null)
        {
            int r = Engine.Random.Range(0, 10000);
            GameInfo.inst.GetGold(2 * rewardList[r % rewardList.Length], null, false);
            PaidGift();
        }
        ClosePanel(turnTablePanel!);
    }

    /// <summary>The day's first gift also tells how items can be had once they run out; then the gift is counted.</summary>
    private void PaidGift()
    {
        var saves = SaveMgr.GetIntance();
        if (saves.todayOnlineGiftTime == 1) ShowTip(Text(MessageId.ItemsForGold), 1);
        saves.AddGiftGetNum();
    }
}
