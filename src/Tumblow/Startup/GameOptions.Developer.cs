using System.Globalization;

namespace Tumblow.Startup;

/// <summary>The developer's options: a game started on a given board, and a dialog opened at once, to look at
/// and to take pictures of. Such a run plays on a store in memory: nothing of it is saved.</summary>
public sealed partial class GameOptions
{
    /// <summary>The dialogs <c>--dialog</c> opens.</summary>
    public static readonly IReadOnlyList<string> DeveloperDialogs = new[] { "countdown", "offer", "die-offer", "free-coins" };

    [OptionBlock(50)]
    private static readonly CommandOption[] Developer =
    {
        new("--board", "M:CELLS", "developer: start mode M (1-4) on this board: 25 cells row by row, separated by commas, each . or a die, with a marker 1-4 after * (5*2); nothing is saved",
            (o, v) => o.Board = DeveloperBoard.Parse(v)),
        new("--magic", "CHARGE[:V]", "developer: the charge (0-100) and value of the magic die in the --board game; nothing is saved",
            (o, v) => o.Magic = ParseMagic(v)),
        new("--dialog", "NAME", "developer: open a dialog once started (" + string.Join(", ", DeveloperDialogs) + "); nothing is saved",
            (o, v) => o.Dialog = DeveloperDialogs.Contains(v)
                ? v
                : throw new ArgumentException($"--dialog: '{v}' is not one of {string.Join(", ", DeveloperDialogs)}")),
    };

    /// <summary>The board of <c>--board</c>, or null.</summary>
    public DeveloperBoard? Board { get; private set; }

    /// <summary>The magic die's charge and value (0 for the mode's own draw) of <c>--magic</c>, or null.</summary>
    public (float Charge, int Value)? Magic { get; private set; }

    /// <summary>The dialog of <c>--dialog</c>, or null.</summary>
    public string? Dialog { get; private set; }

    /// <summary>Whether a developer's option was given: the run then saves nothing.</summary>
    public bool DeveloperRun => Board != null || Magic != null || Dialog != null;

    private static (float, int) ParseMagic(string v)
    {
        string[] parts = v.Split(':');
        if (parts.Length > 2) throw new ArgumentException($"--magic: '{v}' is not CHARGE or CHARGE:VALUE");
        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float charge) || !(charge >= 0 && charge <= 100))
            throw new ArgumentException($"--magic: the charge '{parts[0]}' is not a number from 0 to 100");
        int value = 0;
        if (parts.Length == 2 && (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out value) || value is < 1 or > 16))
            throw new ArgumentException($"--magic: the value '{parts[1]}' is not a die from 1 to 16");
        return (charge, value);
    }
}

/// <summary>A board given on the command line: the mode and its 25 cells.</summary>
public sealed record DeveloperBoard(int Mode, int[] Nums, int[] Effects)
{
    /// <summary>Reads "M:CELLS"; a fault throws an <see cref="ArgumentException"/> naming the option and the
    /// cell at fault.</summary>
    public static DeveloperBoard Parse(string v)
    {
        int colon = v.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0) throw new ArgumentException($"--board: '{v}' is not M:CELLS (a mode, a colon, then 25 cells)");
        string modeText = v[..colon];
        if (!int.TryParse(modeText, NumberStyles.None, CultureInfo.InvariantCulture, out int mode) || mode is < 1 or > 4)
            throw new ArgumentException($"--board: '{modeText}' is not a mode from 1 to 4");
        string[] cells = v[(colon + 1)..].Split(',');
        if (cells.Length != GameInfo.MaxGridNum)
            throw new ArgumentException($"--board: {cells.Length} cells given, {GameInfo.MaxGridNum} needed (row by row, separated by commas)");
        int top = Modes.TopValue(mode);
        var nums = new int[cells.Length];
        var effects = new int[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            string cell = cells[i].Trim();
            if (cell == "." || cell == "0") continue;
            string[] parts = cell.Split('*');
            bool ok = parts.Length <= 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out nums[i]) && nums[i] >= 1 && nums[i] <= top
                && (parts.Length == 1 || (int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out effects[i]) && effects[i] is >= 1 and <= 4));
            if (!ok)
                throw new ArgumentException($"--board: cell {i + 1} (row {i / 5 + 1}, column {i % 5 + 1}) is '{cell}', not . or a die from 1 to {top} with an optional marker *1 to *4");
        }
        return new DeveloperBoard(mode, nums, effects);
    }
}
