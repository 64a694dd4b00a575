namespace Tumblow.Dialogs;

/// <summary>The dialogs the rules open. Still to come: these operations record that they were called (and two
/// of them stand in for their player, see <see cref="DecideUnbuiltPanels"/>).</summary>
public sealed partial class AlertMgr
{
    /// <summary>Queues a reward offer: <paramref name="num"/> is its size code, <paramref name="newNum"/> the
    /// die value reached (0 when the offer is not about a value).</summary>
    public void ReadyToShowBoom(int num, string tip, int itemID, int newNum) =>
        Seam.Record("AlertMgr.ReadyToShowBoom", num, tip, itemID, newNum);

    /// <summary>Whether the two panels still to come make their player's choice by themselves.</summary>
    /// <remarks>Without the continue countdown and the result panel a full board could never be left: the
    /// game waits for a choice nobody can make, and every later entry into the mode ends it again. While this
    /// is on, as in the game, the countdown is given up at once (as its close button does) and the game's gold
    /// is taken once (as "1x claim" does), which starts the next game. Tests and the bot make those choices
    /// themselves, through the rules, and turn it off.</remarks>
    public static bool DecideUnbuiltPanels
    {
        get => _decideUnbuiltPanels.Value;
        set => _decideUnbuiltPanels.Value = value;
    }

    private static readonly GameStatic<bool> _decideUnbuiltPanels = new(true);

    /// <summary>The two panels still to come that are deciding in the player's place: to the rest of the game
    /// they are dialogs that are up.</summary>
    private int _standInsDeciding;

    /// <summary>Opens the continue countdown.</summary>
    public void ShowTimePanel()
    {
        Seam.Record("AlertMgr.ShowTimePanel");
        if (!DecideUnbuiltPanels) return;
        int mode = GameInfo.inst.GameMode;
        _standInsDeciding++;
        TimeMgr.Instance.AddIntervelEvent(0.5f, 1, _ =>
        {
            _standInsDeciding--;
            // a player who left the game meanwhile finds the full board again at the next entry, which ends it
            if (GameView.inst.InGameState() && GameInfo.inst.GameMode == mode) ToGameEnd(null);
        }, null, 0, false);
    }

    /// <summary>The countdown was given up: the game is settled.</summary>
    public void ToGameEnd(object? param) => GameInfo.inst.RealGameEnd();

    /// <summary>Opens the result panel of a finished game.</summary>
    public void ShowResultPanel(bool lvUp, int resultScore, int resultGold)
    {
        Seam.Record("AlertMgr.ShowResultPanel", lvUp, resultScore, resultGold);
        if (!DecideUnbuiltPanels) return;
        int mode = GameInfo.inst.GameMode;
        _standInsDeciding++;
        TimeMgr.Instance.AddIntervelEvent(1.5f, 1, _ =>
        {
            _standInsDeciding--;
            // the gold is the player's either way; the next game starts only where the finished one was
            bool here = GameView.inst.InGameState() && GameInfo.inst.GameMode == mode;
            GameInfo.inst.GiveScoreGold(1, here ? 4 : 0);
        }, null, 0, false);
    }
}
