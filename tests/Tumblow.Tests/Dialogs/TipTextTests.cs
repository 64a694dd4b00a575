/*
 * Runs TipText.Wrap on literal strings and on the loaded language table, then splits each result
 * at its newlines to inspect the lines. The tests differ in how they rejoin those lines, which
 * states what a break may do to the text: replace a space, or be inserted between two characters.
 * No state is shared between the tests.
 */
namespace Tumblow.Tests.Dialogs;

/// <summary>Breaking long tips into lines: at spaces, between Chinese and Japanese characters, never inside
/// colour markup, never losing a character.</summary>
public sealed class TipTextTests
{
    [Theory]
    [InlineData("Congratulations, level up!")]
    [InlineData("Next time you will reach a higher score")]
    [InlineData("恭喜升级！")]
    [InlineData("次はもっと高いスコアを出せるはず！")]
    [InlineData("")]
    [InlineData("Already\nbroken by the author, and long enough that it would otherwise be broken again somewhere")]
    public void ShortOrAlreadyBrokenTextStaysAsItIs(string text) => Assert.Equal(text, TipText.Wrap(text));

    [Theory]
    [InlineData("There is a chance that the number of items will not be consumed when using the whirlwind", 2)]
    [InlineData("After the items are used up, you can continue to use them by consuming gold coins", 2)]
    [InlineData("Ad shield activated, blocking an interstitial advertisement", 2)]
    [InlineData("Нажмите на шкалу волшебного кубика в правом нижнем углу, когда она заполнится, и получите награду сразу", 2)]
    [InlineData("Tap the magic dice bar in the lower right corner when it is full, then drop the magic die on any cell to merge it with its neighbours", 3)]
    [InlineData("يمكنك الحصول على مكافأة عملات ذهبية عند مشاركة اللعبة لأول مرة كل يوم", 2)]
    [InlineData("아이템을 다 쓰면 골드를 소모해서 계속 사용할 수 있어요", 2)]
    public void TextWithSpacesBreaksAtSpacesIntoBalancedLines(string text, int lines)
    {
        string wrapped = TipText.Wrap(text);
        var parts = wrapped.Split('\n');

        Assert.Equal(lines, parts.Length);
        // Rejoining with one space proves that each break replaced exactly one space; a kept space
        // or a lost word would fail here.
        Assert.Equal(text, string.Join(" ", parts));
        Assert.All(parts, p => Assert.False(p.StartsWith(' ') || p.EndsWith(' '), $"\"{p}\""));
        int shortest = parts.Min(p => p.Length), longest = parts.Max(p => p.Length);
        // Lengths count chars. The first text has 88: a break after "items" gives lines of 42 and
        // 45 and passes, one after "number" gives 33 and 54, 21 apart, and fails.
        Assert.True(longest - shortest <= 20, $"unbalanced lines: {string.Join(" | ", parts)}");
    }

    [Theory]
    [InlineData("放松解压的休闲益智游戏，打发闲暇时光的绝佳帮手，快来试试吧")]
    [InlineData("広告を読み込み中です。しばらくしてからもう一度お試しください")]
    [InlineData("報酬を受け取るときに広告を見ると、もっとゴールドがもらえます")]
    [InlineData("アイテムを使い切ったらゴールドを消費してアイテムを使い続けることができますスコアボード")]
    public void TextWithoutSpacesBreaksBetweenCharactersButNotBeforeClosingPunctuation(string text)
    {
        var parts = TipText.Wrap(text).Split('\n');

        // Without this, unbroken text would pass, since the checks below look only at lines after
        // the first.
        Assert.True(parts.Length >= 2);
        Assert.Equal(text, string.Concat(parts));
        Assert.All(parts.Skip(1), p => Assert.DoesNotContain(p[0], "，。、！？）」"));
        for (int i = 1; i < parts.Length; i++)
            Assert.False(IsKatakana(parts[i - 1][^1]) && IsKatakana(parts[i][0]), $"a katakana word is split: {parts[i - 1]} | {parts[i]}");
    }

    /// <summary>
    /// The range takes in the long-vowel mark U+30FC, so a break just before it inside a word is
    /// caught too.
    /// </summary>
    private static bool IsKatakana(char c) => c is >= '\u30A0' and <= '\u30FF';

    [Fact]
    public void ABreakPrefersTheEndOfAPhraseNearTheMiddle()
    {
        // The comma is the 11th of 27 characters, so its break wins over a more even one after the
        // 13th or 14th.
        Assert.Equal("つむじ風を使ったとき、\n一定の確率でアイテムを消費しない", TipText.Wrap("つむじ風を使ったとき、一定の確率でアイテムを消費しない"));
    }

    [Fact]
    public void ColourMarkupIsNeverSplit()
    {
        const string tag = "[color=#00FF00]";
        // wide characters around the tag would allow a break anywhere, including inside it
        string text = "恭喜你获得了大量的金币奖励，请继续努力获得更多奖励吧" + tag + "12345[/color]金币";
        string wrapped = TipText.Wrap(text);

        // A newline inside the tag would interrupt this contiguous match.
        Assert.Contains(tag, wrapped);
        Assert.Contains("[/color]", wrapped);
        Assert.Equal(text, wrapped.Replace("\n", ""));
    }

    public static TheoryData<int> LanguageKeys => new() { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };

    [Theory]
    [MemberData(nameof(LanguageKeys))]
    public void EveryShippedMessageWrapsIntoAtMostThreeLinesWithoutLosingText(int lanKey)
    {
        var table = Language.LoadTable(Language.DefaultTableFolder);
        for (int id = 0; id < table[lanKey].Count; id++)
        {
            string text = table[lanKey][id];
            var parts = TipText.Wrap(text).Split('\n');
            Assert.True(parts.Length <= TipText.MaxLines, $"message {id}: {parts.Length} lines");
            // Splitting an empty message still yields one empty part, the only empty line allowed.
            Assert.All(parts, p => Assert.True(p.Length > 0 || text.Length == 0, $"message {id} has an empty line"));
            string joined = string.Join("", parts);
            // Spaces are dropped from both sides because a break may or may not have replaced one,
            // and newlines from the source because a message may bring its own.
            Assert.Equal(text.Replace(" ", "").Replace("\n", ""), joined.Replace(" ", ""));
        }
    }
}
