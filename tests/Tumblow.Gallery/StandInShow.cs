using System.Globalization;
using Tumblow.Platform.Ads;
using Tumblow.Platform.Engine;
using Tumblow.Platform.GamesService;
using Tumblow.Platform.Rendering;
using Tumblow.Platform.Share;
using Tumblow.Platform.UI;

namespace Tumblow.Gallery;

/// <summary>Puts one of the phone services' stand-ins up over the gallery, with its labels in English, Arabic or
/// Chinese, to look at: <c>--stand-in advert|consent|leaderboards|share|rectangle [--labels en|ar|zh]
/// [--ad-seconds S]</c>. The labels here are samples; the game passes its own messages.</summary>
internal sealed class StandInShow : SceneComponent
{
    private readonly string _what;
    private readonly string _lang;
    private readonly Stage _stage;
    private readonly double _adSeconds;
    /// <summary>
    /// Counts updates from 1, since Update raises it before testing it; the steps below depend on
    /// these numbers rather than on elapsed time.
    /// </summary>
    private int _frame;
    /// <summary>
    /// Set only for "leaderboards"; while it is null the later steps in Update are skipped.
    /// </summary>
    private GamesServiceStandIn? _games;

    public StandInShow(Stage stage, string what, string lang, double adSeconds)
    {
        _stage = stage;
        _what = what;
        _lang = lang;
        _adSeconds = adSeconds;
    }

    /// <summary>
    /// Must stay in step with the cases in Begin: Main accepts exactly these names, and one without
    /// a case there would pass the check and show nothing.
    /// </summary>
    public static readonly string[] Names = { "advert", "consent", "leaderboards", "share", "rectangle" };

    public override void Update()
    {
        _frame++;
        if (_frame == 2) Begin();
        // the sign-in has been answered: report two records, then open the screen
        if (_games != null && _frame == 5)
        {
            // The ids must match those in LeaderboardFor. Only two of the four boards are given a
            // score, so the list shows boards with and without one.
            _games.ReportScore("board.classic", 18450, (_, _) => { });
            _games.ReportScore("board.level", 6230, (_, _) => { });
        }
        // Two updates after the reports, so that the scores are in before the screen opens.
        if (_games != null && _frame == 7) _games.ShowAllLeaderboards();
    }

    /// <summary>
    /// Needs Host to be set, so it is called from Update and not from the constructor.
    /// </summary>
    private void Begin()
    {
        switch (_what)
        {
            case "advert":
            case "consent":
            case "rectangle":
                // The three advert cases share one set-up and differ only in what they open.
                // Initialize comes before any of those calls, and the seconds from the command
                // line go in through the settings.
                var ads = Host!.Add(new AdvertStandIn(_stage, new AdSettings { Seconds = _adSeconds }, AdLabelsFor(_lang)));
                ads.Initialize();
                if (_what == "advert") ads.Show(AdFormat.RewardedVideo, (f, completed) => Engine.Log.Info($"closed {f} completed={completed}"));
                else if (_what == "consent") ads.ShowConsentForm(() => Engine.Log.Info("consent form closed"));
                else ads.ShowMediumRectangle();
                break;
            case "leaderboards":
                var (labels, boards) = LeaderboardFor(_lang);
                // The labels are passed as a function; here it hands back the same object each
                // time, as the language doesn't change during a run.
                _games = Host!.Add(new GamesServiceStandIn(_stage, boards, labels: () => labels));
                _games.Activate();
                // The answer comes through a callback, which only logs it. Update doesn't wait for
                // that callback: it counts on the sign-in being answered by the fifth update.
                _games.SignInSilently((ok, message) => Engine.Log.Info($"signed in: {ok} {message}"));
                break;
            case "share":
                var (shareLabels, request) = ShareFor(_lang);
                var share = Host!.Add(new ShareStandIn(_stage, new WindowClipboard(), labels: () => shareLabels));
                share.Share(request, (result, target) => Console.WriteLine($"share: {result}{target}"));
                break;
        }
    }

    /// <summary>
    /// An unknown code such as "fr" raises no error and gets the default labels, as "en" does.
    /// </summary>
    private static AdLabels AdLabelsFor(string lang) => lang switch
    {
        "ar" => new AdLabels
        {
            StandIn = "بديل سطح المكتب لإعلان",
            AppOpen = "إعلان عند فتح التطبيق",
            Interstitial = "إعلان بيني",
            RewardedVideo = "فيديو بمكافأة",
            RewardedInterstitial = "إعلان بيني بمكافأة",
            MediumRectangle = "إعلان 300 × 250",
            SecondsLeft = "ثوانٍ متبقية",
            Finished = "انتهى",
            Close = "إغلاق",
            ConsentStandIn = "بديل سطح المكتب لنموذج الموافقة",
            ConsentTitle = "الإعلانات والخصوصية",
            ConsentText = "لا يعرض هذا الإصدار المكتبي سوى إعلانات بديلة. لا يُجمع عنك أي شيء ولا يُشارك ولا يُخزَّن.",
            ConsentClose = "موافق",
        },
        "zh" => new AdLabels
        {
            StandIn = "桌面版广告替身",
            AppOpen = "开屏广告",
            Interstitial = "插屏广告",
            RewardedVideo = "激励视频",
            RewardedInterstitial = "激励插屏广告",
            MediumRectangle = "广告 300 × 250",
            SecondsLeft = "秒后结束",
            Finished = "已结束",
            Close = "关闭",
            ConsentStandIn = "桌面版同意书替身",
            ConsentTitle = "广告与隐私",
            ConsentText = "此桌面版只显示替身广告。不会收集、分享或存储任何关于你的信息。",
            ConsentClose = "好",
        },
        _ => new AdLabels(),
    };

    private static (LeaderboardLabels, LeaderboardInfo[]) LeaderboardFor(string lang)
    {
        // The order matters: each language's names below are listed in this same order.
        string[] ids = { "board.classic", "board.fun", "board.level", "board.number" };
        var (labels, names) = lang switch
        {
            "ar" => (new LeaderboardLabels
            {
                Title = "لوحات الصدارة",
                StandIn = "بديل سطح المكتب: أفضل نتائجك على هذا الحاسوب",
                NoScore = "لا نتيجة بعد",
                Close = "إغلاق",
            }, new[] { "كلاسيكي", "مرح", "المراحل", "الأرقام" }),
            "zh" => (new LeaderboardLabels
            {
                Title = "排行榜",
                StandIn = "桌面版替身：你在这台电脑上的最佳成绩",
                NoScore = "暂无成绩",
                Close = "关闭",
            }, new[] { "经典模式", "趣味模式", "关卡模式", "数字模式" }),
            _ => (new LeaderboardLabels(), new[] { "Classic", "Fun", "Level", "Number" }),
        };
        // Pairs id and name by position, so index 2 joins "board.level" to "Level". A language
        // with fewer names than ids would throw here; extra names would be dropped.
        return (labels, ids.Select((id, i) => new LeaderboardInfo(id, names[i])).ToArray());
    }

    /// <summary>
    /// Title and link are the same in every language; only the message and the button labels
    /// change.
    /// </summary>
    private static (ShareLabels, ShareRequest) ShareFor(string lang)
    {
        const string link = "https://example.org/tumblow";
        return lang switch
        {
            "ar" => (new ShareLabels { StandIn = "بديل سطح المكتب: «مشاركة» تنسخ النص والرابط", Share = "مشاركة", Cancel = "إلغاء" },
                new ShareRequest("Tumblow", "Tumblow:لعبة ألغاز لدمج النرد", link)),
            "zh" => (new ShareLabels { StandIn = "桌面版替身：“分享”会复制文字和链接", Share = "分享", Cancel = "取消" },
                new ShareRequest("Tumblow", "Tumblow:合并骰子的益智游戏", link)),
            _ => (new ShareLabels(), new ShareRequest("Tumblow", "Tumblow:A dice-merging puzzle", link)),
        };
    }

    /// <summary>
    /// The invariant culture makes "2.5" mean two and a half on any machine. Thousands separators
    /// aren't allowed, so "1,000" throws a FormatException, which Main doesn't catch; it ends the
    /// program before a window opens. Negative numbers parse and are passed on as they are.
    /// </summary>
    public static double ParseSeconds(string text) =>
        double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}
