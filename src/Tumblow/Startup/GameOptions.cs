using System.Reflection;
using System.Text;

namespace Tumblow.Startup;

/// <summary>The command-line options of the game: one table, read by <see cref="Parse"/> and printed by
/// <see cref="Usage"/>.</summary>
/// <remarks>
/// Each area of the game keeps its options in a block of its own, a partial file of this class
/// (<c>GameOptions.General.cs</c>, ...): a static field of <see cref="CommandOption"/> rows marked with
/// <see cref="OptionBlockAttribute"/>, whose number orders the blocks in the help text, with the properties
/// its handlers set. A bad value stops the program before the window opens: a handler throws
/// <see cref="ArgumentException"/> naming the option and the values it accepts.
/// </remarks>
public sealed partial class GameOptions
{
    /// <summary>One option: its name, the syntax of its value (null for a switch), its line of help, and what it
    /// does with its value.</summary>
    public sealed record CommandOption(string Name, string? Value, string Help, Action<GameOptions, string> Handle)
    {
        /// <summary>Another name for the same option ("-h").</summary>
        public string? Alias { get; init; }

        /// <summary>The name and value as the help text shows them.</summary>
        public string Syntax => Value == null ? Name : Name + " " + Value;
    }

    /// <summary>Marks a static field of options as one block of the table; blocks are listed by number.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class OptionBlockAttribute(int order) : Attribute
    {
        public int Order { get; } = order;
    }

    /// <summary>Every option, block by block.</summary>
    /// <remarks>Made on first use: the blocks are fields of the other partial files, set up in an order of their
    /// own.</remarks>
    public static IReadOnlyList<CommandOption> Table => TableMade.Value;

    private static readonly Lazy<List<CommandOption>> TableMade = new(Collect);

    private static List<CommandOption> Collect()
    {
        // plain loops over reference types: this runs before the window opens, where every generic method made
        // for a new value type is compiled on the spot
        var blocks = new List<FieldInfo>();
        foreach (var field in typeof(GameOptions).GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public))
            if (field.IsDefined(typeof(OptionBlockAttribute), false)) blocks.Add(field);
        blocks.Sort(static (a, b) => Order(a) != Order(b) ? Order(a).CompareTo(Order(b)) : string.CompareOrdinal(a.Name, b.Name));
        var table = new List<CommandOption>();
        foreach (var field in blocks) table.AddRange((CommandOption[])field.GetValue(null)!);
        var names = new HashSet<string>(StringComparer.Ordinal);
        var twice = new List<string>();
        foreach (var o in table)
        {
            if (!names.Add(o.Name)) twice.Add(o.Name);
            if (o.Alias != null && !names.Add(o.Alias)) twice.Add(o.Alias);
        }
        if (twice.Count > 0) throw new InvalidOperationException("two options share a name: " + string.Join(", ", twice));
        return table;
    }

    private static int Order(FieldInfo block) => block.GetCustomAttribute<OptionBlockAttribute>()!.Order;

    /// <summary>The help text, made from the table.</summary>
    public static string Usage => UsageMade.Value;

    private static readonly Lazy<string> UsageMade = new(MakeUsage);

    private static string MakeUsage()
    {
        int width = Table.Max(o => o.Syntax.Length) + 2;
        var text = new StringBuilder("usage: Tumblow [options]\n");
        foreach (var o in Table) text.Append("  ").Append(o.Syntax.PadRight(width)).Append(o.Help).Append('\n');
        return text.ToString();
    }

    /// <summary>Reads the arguments; a wrong one throws <see cref="ArgumentException"/> with a message for the
    /// player.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            var option = Table.FirstOrDefault(x => x.Name == a || x.Alias == a)
                ?? throw new ArgumentException($"unknown option '{a}'");
            string value = "";
            if (option.Value != null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value");
                value = args[++i];
            }
            option.Handle(o, value);
        }
        return o;
    }
}
