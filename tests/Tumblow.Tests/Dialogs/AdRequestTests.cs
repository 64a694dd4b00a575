namespace Tumblow.Tests.Dialogs;

/// <summary>Advert requests through the ad shield: every request is counted, and the shield either lets the
/// advert play or grants the reward at once with its tip.</summary>
public sealed class AdRequestTests : IDisposable
{
    private readonly GameHarness _game = new();

    private readonly int _tips;

    public AdRequestTests()
    {
        _game.StartRules();
        _tips = ShownTips.Mark();
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(2, false)]
    [InlineData(5, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void EveryRequestIsCountedAndTheShieldDecidesWhetherTheAdvertPlays(int type, bool shieldTriggers)
    {
        // a rate of 1000 per thousand always triggers the shield; below 0 it never does
        ItemMgr.GetIntance().InterAdRate = shieldTriggers ? 1000 : -1;

        AlertMgr.inst.ShowAdByIndex(type);
        AlertMgr.inst.ShowAdByIndex(type);

        Assert.Equal(2, AlertMgr.inst.adIndex);
        if (shieldTriggers)
        {
            // the reward is due at once, as after a watched advert, and no advert is asked for
            Assert.Equal(type, GameView.inst.tmpType);
            Assert.Equal(new[] { Language.Inst.GetStr(27) + ", 1", Language.Inst.GetStr(27) + ", 1" }, ShownTips.Since(_tips));
            Assert.Empty(AdsMananger.inst.Sdk.Shown);
        }
        else
        {
            // both went to the placement: the first advert is up for the type, and the second request, which
            // finds no advert it may show while that one runs, ends at once, not watched
            Assert.Equal(2, AdsMananger.inst.adSeqIndex);
            Assert.Single(AdsMananger.inst.Sdk.Shown);
            Assert.Equal(type, AdsMananger.inst.GiveType);
            Assert.Equal(-type, GameView.inst.tmpType);
        }
    }
}
