namespace Tumblow.Dialogs;

/// <summary>The dialogs the rules open. The countdown is still to come: it records that it was called and stands
/// in for its player (see <see cref="DecideUnbuiltPanels"/>).</summary>
public sealed partial class AlertMgr
{
    /// <summary>Queues a reward offer: <paramref name="num"/> is its size code, <paramref name="newNum"/> the
    /// die value reached (0 when the offer is not about a value).</summary>
    public void ReadyToShowBoom(int num, string tip, int itemID, int newNum) =>
        Seam.Record("AlertMgr.ReadyToShowBoom", num, tip, itemID, newNum);

    /// <summary>Whether the countdown, still to come, makes its player's choice by itself, and the result panel
    /// opens for the player.</summary>
    /// <remarks>Without the continue countdown a full board could never be left: the game waits for a choice
    /// nobody can make, and every later entry into the mode ends it again. While this is on, as in the game,
    /// the countdown is given up at once (as its close button does) and the result panel waits for its claim.
    /// Tests and the bot make those choices themselves, through the rules, and turn it off.</remarks>
    public static bool DecideUnbuiltPanels
    {
        get => _decideUnbuiltPanels.Value;
        set => _decideUnbuiltPanels.Value = value;
    }

    private static readonly GameStatic<bool> _decideUnbuiltPanels = new(true);

    /// <summary>The countdown still to come, deciding in the player's place: to the rest of the game it is a
    /// dialog that is up.</summary>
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
    /// <remarks>Until the reward dispatch exists, tests and the bot (with <see cref="DecideUnbuiltPanels"/> off)
    /// take the gold through the rules themselves, and the panel stays shut for them.</remarks>
    public void ShowResultPanel(bool lvUp, int resultScore, int resultGold)
    {
        Seam.Record("AlertMgr.ShowResultPanel", lvUp, resultScore, resultGold);
        if (DecideUnbuiltPanels && resultPanel != null) OpenResultPanel(lvUp, resultScore, resultGold);
    }
}
