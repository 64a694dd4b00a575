namespace Tumblow.Startup;

/// <summary>Carries out the developer's options once the start-up has finished: writes the given board and
/// magic die into the (memory) store, enters its mode, and opens the dialog asked for; then leaves.</summary>
public sealed class DeveloperStart(GameOptions options) : SceneComponent
{
    public override void Update()
    {
        if (Host?.Find<MainUILogic>() is not { StartEnd: >= 6 }) return;
        RemoveSelf();
        var view = GameView.inst;
        int mode = options.Board?.Mode ?? (options.Dialog == "countdown" || options.Magic != null ? Modes.Classic : 0);
        if (options.Board is { } board)
        {
            for (int pos = 0; pos < GameInfo.MaxGridNum; pos++)
            {
                Keys.GridNum(pos, mode).Write(board.Nums[pos]);
                Keys.GridEffect(pos, mode).Write(board.Effects[pos]);
            }
        }
        if (options.Magic is { } magic)
        {
            // a value of its own, or the one the mode draws for a new magic die
            int value = magic.Value > 0 ? Math.Min(magic.Value, Modes.TopValue(mode)) : Keys.MagicNum[mode].Read();
            if (value <= 0) value = mode == Modes.Fun ? 7 : 5;
            Keys.MagicNum[mode].Write(value);
            Keys.MagicProcess[mode].Write(magic.Charge);
        }
        if (mode > 0) view.EnterMode(mode);

        var alerts = AlertMgr.inst;
        switch (options.Dialog)
        {
            case "countdown":
                alerts.ShowTimePanel();
                break;
            case "offer":
                alerts.ShowBoomPanel(5, "", -1, 0);
                break;
            case "die-offer":
                alerts.ShowBoomPanel(111, "", -1, 11);
                break;
            case "free-coins":
                alerts.ShowNormalPanel();
                break;
        }
    }
}
