using Tumblow.Platform.UI;

namespace Tumblow.Screen;

/// <summary>What loops on the screen for show rests once the player has left the game alone a while: the ring
/// that turns behind a waiting pair, the glow of a gift ready to open. The screen is then still and the
/// window draws nothing; the next input, a move of the mouse too, sets them going again.</summary>
public sealed partial class GameView
{
    /// <summary>Seconds without input after which what loops for show rests.</summary>
    public const double ShowRestsAfter = 8;

    /// <summary>A gift is ready to open: its glow plays while the player is about.</summary>
    private bool _giftGlows;

    /// <summary>Whether the player has done anything lately (what loops for show plays).</summary>
    public static bool PlayerAbout => (Stage.TryCurrent?.SecondsSinceInput ?? 0) < ShowRestsAfter;

    /// <summary>The gift's glow plays exactly while a gift is ready and the player is about; every tick of the
    /// piece's timer, and when the gift changes.</summary>
    private void RestTheShow()
    {
        bool glow = _giftGlows && PlayerAbout;
        if (glow == giftLightTran.Playing) return;
        if (glow) giftLightTran.Play(null, 999);
        else giftLightTran.Stop();
    }
}
