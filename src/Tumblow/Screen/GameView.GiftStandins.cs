namespace Tumblow.Screen;

/// <summary>What the daily statistics ask of the screen's gift button, free-gold marker and day-effect button.
/// Still to come with the game loop: for now each only keeps what it was asked, for tests to read.</summary>
public sealed partial class GameView
{
    /// <summary>The gift button's last caption asked for (the countdown, or "Claim"), and whether the gift was ready.</summary>
    public (string Caption, bool Ready)? GiftCaptionAsked { get; private set; }

    /// <summary>Times the free-gold marker was asked to refresh.</summary>
    public int GoldRedAsked { get; private set; }

    /// <summary>Times the day-effect button was asked to show the day's effect, and the effect it was.</summary>
    public (int Times, int Effect) DayEffectAsked { get; private set; }

    /// <summary>The gift button's caption and glow: the countdown "mm:ss", or "Claim" once the gift is ready.</summary>
    public void FreshGiftStr(string str, bool canGet) => GiftCaptionAsked = (str, canGet);

    /// <summary>The free-gold marker of the gold counters, every fifth second.</summary>
    public void ShowGoldRed() => GoldRedAsked++;

    /// <summary>The header's picture of today's effect.</summary>
    public void FreshDayEffect() => DayEffectAsked = (DayEffectAsked.Times + 1, ItemMgr.GetIntance().dayEffectIndex);
}
