namespace Tumblow.Services;

/// <summary>The numbers of the messages of the language table (<c>assets/Language/</c>), by what they say.</summary>
/// <remarks>A message is fetched with <see cref="Language.GetStr"/> when it is shown. Numbers 89 to 92 and 96 are
/// kept free; 98 and 99 stay unused. From 100 on, each area of the game has a block of its own, so that work
/// on different areas never takes the same number: add a new message under its area's heading below, and to
/// all twelve language files at once.</remarks>
public static class MessageId
{
    /// <summary>"Dices are full"</summary>
    public const int DicesAreFull = 0;

    /// <summary>"Next time you will reach a higher score"</summary>
    public const int NextTimeHigherScore = 1;

    /// <summary>"Classic Mode"</summary>
    public const int ClassicMode = 2;

    /// <summary>"Fun Mode"</summary>
    public const int FunMode = 3;

    /// <summary>"Score"</summary>
    public const int Score = 4;

    /// <summary>"Not yet placed in the dice"</summary>
    public const int NoDicePlacedYet = 5;

    /// <summary>"continue"</summary>
    public const int Continue = 6;

    /// <summary>"start"</summary>
    public const int Start = 7;

    /// <summary>"Countdown"</summary>
    public const int Countdown = 8;

    /// <summary>"Combo Reward"</summary>
    public const int ComboReward = 9;

    /// <summary>"Pause"</summary>
    public const int Pause = 10;

    /// <summary>"Game Over"</summary>
    public const int GameOver = 11;

    /// <summary>"Upgrade"</summary>
    public const int Upgrade = 12;

    /// <summary>"Lucky Wheel"</summary>
    public const int LuckyWheel = 13;

    /// <summary>"Watch ads, get free gold coins"</summary>
    public const int WatchAdsForGold = 14;

    /// <summary>"Free"</summary>
    public const int Free = 15;

    /// <summary>"5x"</summary>
    public const int FiveTimes = 16;

    /// <summary>"1x claim"</summary>
    public const int OnceClaim = 17;

    /// <summary>"Increase the chance of gem dice appearing"</summary>
    public const int GemDiceChance = 18;

    /// <summary>"Increases the chance of multiple bombs appearing when using bombs"</summary>
    public const int MultiBombChance = 19;

    /// <summary>"Increases the chance of a single die appearing"</summary>
    public const int SingleDieChance = 20;

    /// <summary>"Increases the chance of the same dice appearing when refreshing dice"</summary>
    public const int SameDiceChance = 21;

    /// <summary>"Increase the number of dice eliminated when the operation cannot be continued"</summary>
    public const int ContinueClearsMore = 22;

    /// <summary>"Reduce the chance of interstitial ads appearing"</summary>
    public const int FewerInterstitials = 23;

    /// <summary>"Upgrade"</summary>
    public const int UpgradeButton = 24;

    /// <summary>"Insufficient gold coins"</summary>
    public const int NotEnoughGold = 25;

    /// <summary>"Congratulations, level up!"</summary>
    public const int LevelUp = 26;

    /// <summary>"Ad shield activated, blocking an interstitial advertisement"</summary>
    public const int AdShieldActivated = 27;

    /// <summary>"Wonderful merger"</summary>
    public const int WonderfulMerger = 28;

    /// <summary>"Congratulations, you have merged to {0}"</summary>
    public const int MergedTo = 29;

    /// <summary>"2x claim"</summary>
    public const int TwiceClaim = 30;

    /// <summary>"Congratulations, a new record was born!"</summary>
    public const int NewRecord = 31;

    /// <summary>"Claim"</summary>
    public const int Claim = 32;

    /// <summary>"Please be patient"</summary>
    public const int BePatient = 33;

    /// <summary>"Dice Master"</summary>
    public const int DiceMaster = 34;

    /// <summary>"Complete {0} games in any mode"</summary>
    public const int CompleteGames = 35;

    /// <summary>"Rich party"</summary>
    public const int RichParty = 36;

    /// <summary>"Accumulated {0} gold coins"</summary>
    public const int AccumulatedGold = 37;

    /// <summary>"Start over"</summary>
    public const int StartOver = 38;

    /// <summary>"Reset unplaced dice {0} times"</summary>
    public const int ResetUnplacedDice = 39;

    /// <summary>"Treasure Hunter"</summary>
    public const int TreasureHunter = 40;

    /// <summary>"Get online package rewards {0} times"</summary>
    public const int OnlineRewards = 41;

    /// <summary>"Persevere"</summary>
    public const int Persevere = 42;

    /// <summary>"Accumulated login {0} days"</summary>
    public const int AccumulatedLogins = 43;

    /// <summary>"Road to Growth"</summary>
    public const int RoadToGrowth = 44;

    /// <summary>"Level to {0}"</summary>
    public const int LevelTo = 45;

    /// <summary>"Collect Master"</summary>
    public const int CollectMaster = 46;

    /// <summary>"Synthesize 7 or bigger dice {0} times"</summary>
    public const int SynthesizeSevens = 47;

    /// <summary>"Dice King"</summary>
    public const int DiceKing = 48;

    /// <summary>"Single synthesis to pop {0} dice"</summary>
    public const int SinglePop = 49;

    /// <summary>"Skill master"</summary>
    public const int SkillMaster = 50;

    /// <summary>"Pop more than three consecutive times {0} times"</summary>
    public const int ConsecutivePops = 51;

    /// <summary>"Born Master"</summary>
    public const int BornMaster = 52;

    /// <summary>"In any mode, the highest score reaches {0} points"</summary>
    public const int HighestScoreReaches = 53;

    /// <summary>"Demolition master"</summary>
    public const int DemolitionMaster = 54;

    /// <summary>"Trigger multiple bombs {0} times"</summary>
    public const int MultipleBombs = 55;

    /// <summary>"Advertiser"</summary>
    public const int Advertiser = 56;

    /// <summary>"Watch video ad {0} times"</summary>
    public const int WatchVideoAds = 57;

    /// <summary>"Achievement"</summary>
    public const int Achievement = 58;

    /// <summary>"Increase the points obtained by merging dice"</summary>
    public const int MorePointsForMerges = 59;

    /// <summary>"Increase the gold coins obtained at the end of the game"</summary>
    public const int MoreGoldAtGameEnd = 60;

    /// <summary>"Increase the experience gained at the end of the game"</summary>
    public const int MoreExperienceAtGameEnd = 61;

    /// <summary>"Increase the bonus points obtained when continuously merging"</summary>
    public const int MoreComboPoints = 62;

    /// <summary>"Settings"</summary>
    public const int Settings = 63;

    /// <summary>"Tumblow"</summary>
    public const int GameName = 64;

    /// <summary>"Relax and Destress, Leisure Puzzle, It's a fantastic helper to kill spare time"</summary>
    public const int GameDescription = 65;

    /// <summary>"Ad loading, please try again later"</summary>
    public const int AdLoading = 66;

    /// <summary>"Wheel of Fortune"</summary>
    public const int WheelOfFortune = 67;

    /// <summary>"Get gold:\s"</summary>
    public const int GetGold = 68;

    /// <summary>"Claim"</summary>
    public const int ClaimWheel = 69;

    /// <summary>"To reach 1000 points to enter the list"</summary>
    public const int LeaderboardEntry = 70;

    /// <summary>"Another 2000 points"</summary>
    public const int Another2000Points = 71;

    /// <summary>"There is a chance that the number of items will not be consumed when using the whirlwind"</summary>
    public const int WhirlwindSaving = 72;

    /// <summary>"Drag the dice on the disk to the upper grid"</summary>
    public const int GuideDrag = 73;

    /// <summary>"Click the dice on the disc to turn the direction"</summary>
    public const int GuideTurn = 74;

    /// <summary>"Use the items below to turn things around"</summary>
    public const int GuideItems = 75;

    /// <summary>"Click the magic dice progress bar in the lower right corner when it is full"</summary>
    public const int GuideMagic = 76;

    /// <summary>"Upgrading the level can increase the gold coins obtained by watching advertisements"</summary>
    public const int LevelForAdGold = 77;

    /// <summary>"When claiming rewards, watch ads to get more gold"</summary>
    public const int WatchAdForMoreGold = 78;

    /// <summary>"Pop all starred dice"</summary>
    public const int PopAllStarredDice = 79;

    /// <summary>"Congratulations,Level clear"</summary>
    public const int LevelClear = 80;

    /// <summary>"The leaderboard has been updated"</summary>
    public const int LeaderboardUpdated = 81;

    /// <summary>"Increases the energy regeneration rate of magic dice"</summary>
    public const int MagicRecharge = 82;

    /// <summary>"share"</summary>
    public const int Share = 83;

    /// <summary>"Merged multiple marked dice at once"</summary>
    public const int MultipleMarkedDice = 84;

    /// <summary>"Gorgeous elimination"</summary>
    public const int GorgeousElimination = 85;

    /// <summary>"Remember to turn on the scroll upgrade feature"</summary>
    public const int RememberScrollUpgrade = 86;

    /// <summary>"After the items are used up, you can continue to use them by consuming gold coins"</summary>
    public const int ItemsForGold = 87;

    /// <summary>"Thanks for sharing, your support is the motivation for us to continue to update"</summary>
    public const int ThanksForSharing = 88;

    /// <summary>"You can get a gold coin reward for sharing the game for the first time every day"</summary>
    public const int FirstShareReward = 93;

    /// <summary>"Free Coins"</summary>
    public const int FreeCoins = 94;

    /// <summary>"Online rewards will increase with your level and online time"</summary>
    public const int OnlineRewardsGrow = 95;

    /// <summary>"In this mode, only two identical dice can be merged"</summary>
    public const int NumberModeRule = 97;

    // 100-129: look and feel

    /// <summary>"Level Mode": the title of level mode's button.</summary>
    public const int LevelMode = 100;

    /// <summary>"Number Mode": the title of number mode's button.</summary>
    public const int NumberMode = 101;

    /// <summary>"Best": the label over the record in the header.</summary>
    public const int Best = 102;

    /// <summary>"Lv.{0}": the player's level, as the header and every other level shows it.</summary>
    public const int LevelNumber = 103;

    // 130-149: second chances and items

    /// <summary>"Watch an advert to clear part of the board and play on"</summary>
    public const int ContinueByAdvert = 130;

    // 150-169: the game loop

    /// <summary>"Desktop stand-in for an advert"</summary>
    public const int AdStandIn = 150;

    /// <summary>"App-open advert"</summary>
    public const int AdAppOpen = 151;

    /// <summary>"Interstitial advert"</summary>
    public const int AdInterstitial = 152;

    /// <summary>"Rewarded video"</summary>
    public const int AdRewardedVideo = 153;

    /// <summary>"Rewarded interstitial"</summary>
    public const int AdRewardedInterstitial = 154;

    /// <summary>"Advert 300 × 250"</summary>
    public const int AdRectangle = 155;

    /// <summary>"seconds left"</summary>
    public const int AdSecondsLeft = 156;

    /// <summary>"Finished"</summary>
    public const int AdFinished = 157;

    /// <summary>"Close"</summary>
    public const int Close = 158;

    /// <summary>"Desktop stand-in for a consent form"</summary>
    public const int ConsentStandIn = 159;

    /// <summary>"Adverts and privacy"</summary>
    public const int ConsentTitle = 160;

    /// <summary>"This desktop edition shows stand-in adverts only. Nothing about you is collected, shared or
    /// stored."</summary>
    public const int ConsentText = 161;

    /// <summary>"Resume"</summary>
    public const int Resume = 162;

    /// <summary>"Main menu"</summary>
    public const int MainMenu = 163;

    /// <summary>"Leaderboard"</summary>
    public const int Leaderboard = 164;

    /// <summary>"Music"</summary>
    public const int Music = 165;

    /// <summary>"Sound"</summary>
    public const int SoundEffects = 166;

    /// <summary>"Rate us"</summary>
    public const int RateUs = 167;

    /// <summary>"Privacy"</summary>
    public const int Privacy = 168;

    /// <summary>"Share", a button's caption</summary>
    public const int ShareButton = 169;

    // 170-189: daily statistics and achievements

    // 190-209: the shop and the lucky wheel

    // 210-219: sound and board effects

    // 220-239: services and the tutorial

    /// <summary>"Leaderboards": the title of the leaderboard screen</summary>
    public const int Leaderboards = 220;

    /// <summary>"Desktop stand-in: your own best scores on this computer"</summary>
    public const int LeaderboardsStandIn = 221;

    /// <summary>"No score yet": a leaderboard without a reported score</summary>
    public const int NoScoreYet = 222;

    /// <summary>"Desktop stand-in: Share copies the text and the link"</summary>
    public const int ShareStandIn = 223;

    /// <summary>"Cancel": the share panel's button</summary>
    public const int SharePanelCancel = 224;

    /// <summary>"Level Mode": the name of level mode's leaderboard</summary>
    public const int LevelModeBoard = 225;

    /// <summary>"Number Mode": the name of number mode's leaderboard</summary>
    public const int NumberModeBoard = 226;
}
