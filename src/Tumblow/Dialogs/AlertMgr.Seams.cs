namespace Tumblow.Dialogs;

/// <summary>The result panel the rules open. Still to come: it records that it was called and stands in for
/// its player (see <see cref="DecideUnbuiltPanels"/>).</summary>
public sealed partial class AlertMgr
{
    /// <summary>Whether the result panel, still to come, makes its player's choice by itself.</summary>
    /// <remarks>Without the result panel a finished game could never be left: the game would wait for a choice
    /// nobody can make. While this is on, as in the game, the game's gold is taken once (as "1x claim" does),
    /// which starts the next game. Tests and the bot make that choice themselves, through the rules, and turn
    /// it off.</remarks>
    public static bool DecideUnbuiltPanels
    {
        get => _decideUnbuiltPanels.Value;
        set => _decideUnbuiltPanels.Value = value;
    }

    private static readonly GameStatic<bool> _decideUnbuiltPanels = new(true);

    /// <summary>The result panel still to come, deciding in the player's place: to the rest of the game it is a
    /// dialog that is up.</summary>
    private int _standInsDeciding;

    /// <summary>Opens the result panel of a finished game.</summary>
    public void ShowResultPanel(bool lvUp, int resultScore, int resultGold)
    {
        // (the panel itself, when it opens over an offer, grants that offer first, as the countdown does)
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
