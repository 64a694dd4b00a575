/*
 * Builds the label sets of the advert, leaderboard and share panels by looking up message numbers
 * in the shared language object. The three methods work independently and keep nothing between
 * calls: each fills a new object, so texts already handed out do not follow a later change of
 * language. Each one checks that the language object exists before reading it.
 */
using Tumblow.Platform.Ads;
using Tumblow.Platform.GamesService;
using Tumblow.Platform.Share;

namespace Tumblow.Services;

/// <summary>The texts of the desktop stand-ins' panels, from the language table in the player's language at the
/// moment a panel opens.</summary>
public static class StandInTexts
{
    /// <summary>The advert stand-in's panels and its consent form.</summary>
    public static AdLabels Adverts()
    {
        // With no language object yet, the caller still gets a labels object, holding whatever its
        // class sets by default.
        if (!Language.HasInstance) return new AdLabels();
        var l = Language.Inst;
        // Message 158 fills both Close and ConsentClose, and the leaderboard's Close too, so
        // rewording it changes all three.
        return new AdLabels
        {
            StandIn = l.GetStr(MessageId.AdStandIn),
            AppOpen = l.GetStr(MessageId.AdAppOpen),
            Interstitial = l.GetStr(MessageId.AdInterstitial),
            RewardedVideo = l.GetStr(MessageId.AdRewardedVideo),
            RewardedInterstitial = l.GetStr(MessageId.AdRewardedInterstitial),
            MediumRectangle = l.GetStr(MessageId.AdRectangle),
            SecondsLeft = l.GetStr(MessageId.AdSecondsLeft),
            Finished = l.GetStr(MessageId.AdFinished),
            Close = l.GetStr(MessageId.Close),
            ConsentStandIn = l.GetStr(MessageId.ConsentStandIn),
            ConsentTitle = l.GetStr(MessageId.ConsentTitle),
            ConsentText = l.GetStr(MessageId.ConsentText),
            ConsentClose = l.GetStr(MessageId.Close),
        };
    }

    /// <summary>The leaderboard screen, with each mode's board under its configured name.</summary>
    public static LeaderboardLabels Leaderboards()
    {
        // This early return also skips the configuration, so BoardNames keeps its default.
        if (!Language.HasInstance) return new LeaderboardLabels();
        var l = Language.Inst;
        // Board ids must be unique and not null, or ToDictionary throws; ids differing only in
        // case count as two boards.
        return new LeaderboardLabels
        {
            Title = l.GetStr(MessageId.Leaderboards),
            StandIn = l.GetStr(MessageId.LeaderboardsStandIn),
            NoScore = l.GetStr(MessageId.NoScoreYet),
            Close = l.GetStr(MessageId.Close),
            BoardNames = GameConfig.Current.Leaderboards.ToDictionary(b => b.Id, b => l.GetStr(b.NameMessage), StringComparer.Ordinal),
        };
    }

    /// <summary>The share panel.</summary>
    public static ShareLabels Share()
    {
        if (!Language.HasInstance) return new ShareLabels();
        var l = Language.Inst;
        // The caption is message 169, separate from message 83, the lower-case "share".
        return new ShareLabels
        {
            StandIn = l.GetStr(MessageId.ShareStandIn),
            Share = l.GetStr(MessageId.ShareButton),
            Cancel = l.GetStr(MessageId.SharePanelCancel),
        };
    }
}
