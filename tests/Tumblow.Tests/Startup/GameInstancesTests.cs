using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tumblow.Tests.Startup;

/// <summary>Every process-wide value the game changes lives where <see cref="GameInstances.ResetAll"/> reaches
/// it, so nothing of one test (or one boot) reaches the next.</summary>
public sealed class GameInstancesTests
{
    /// <summary>Statics the game never changes after they are first set: the design's fixed numbers, kept as
    /// static ints, and the tables that every build of the rules fills again with the same rows.</summary>
    private static readonly HashSet<string> FixedStatics = new(StringComparer.Ordinal)
    {
        "GameInfo.MaxGridNum", "GameInfo.MaxGridType", "ItemMgr.ITEM_GOLD_COST", "ItemMgr.ITEM_MAX_LV",
        "Shop.MaxItemLv", "Shop.ShopList", "Shop.ItemList", "Level.LevelList",
    };

    private static string NameOf(FieldInfo f)
    {
        string name = f.Name;
        // an auto-property's hidden field is named <Property>k__BackingField
        if (name.StartsWith('<') && name.Contains(">k__BackingField", StringComparison.Ordinal)) name = name[1..name.IndexOf('>', StringComparison.Ordinal)];
        return f.DeclaringType!.Name + "." + name;
    }

    [Fact]
    public void Every_static_the_game_can_change_is_a_game_static()
    {
        var game = typeof(GameInfo).Assembly;
        var loose = new List<string>();
        foreach (var type in game.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                bool backing = f.Name.Contains(">k__BackingField", StringComparison.Ordinal);
                // a lambda or local function cached by the compiler is not state
                if (!backing && f.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                bool held = f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(GameStatic<>);
                if (held && f.IsInitOnly) continue;
                if (f.IsInitOnly && !held) continue;
                if (FixedStatics.Contains(NameOf(f))) continue;
                loose.Add(NameOf(f));
            }
        }
        Assert.True(loose.Count == 0, "statics outside GameInstances (keep them in a GameStatic<T>): " + string.Join(", ", loose));
    }

    [Fact]
    public void A_reset_forgets_every_singleton_and_puts_the_design_statics_back()
    {
        using var game = new GameBootHarness();
        var view = GameView.inst;
        var alerts = AlertMgr.inst;
        var items = ItemMgr.GetIntance();
        GoogleReview.logined = true;
        DesktopControls.ToggleFullScreen = () => { };
        Assert.True(Language.HasInstance);
        Assert.True(TimeMgr.Ready);
        Assert.True(SoundMgr.Exists);

        GameInstances.ResetAll();

        Assert.False(GameInfo.Exists);
        Assert.False(Language.HasInstance);
        Assert.False(TimeMgr.Ready);
        Assert.False(SoundMgr.Exists);
        Assert.False(GoogleReview.logined);
        Assert.Null(DesktopControls.ToggleFullScreen);
        Assert.NotSame(view, GameView.inst);
        Assert.NotSame(alerts, AlertMgr.inst);
        Assert.NotSame(items, ItemMgr.GetIntance());
    }
}
