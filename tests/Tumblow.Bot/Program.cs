using System.Globalization;
using Tumblow.Bot;

// play [--games N] [--seed S] [--max-moves M] [--modes 1,2,3,4] [--no-leave]: plays seeded games and prints the
// summary. The bot also leaves for the menu now and then, mid-work, and visits other modes; --no-leave stops it.
// child <data folder> <seed>: the crash-safety test's child; see CrashChild.
if (args.Length > 0 && args[0] == "child")
{
    if (args.Length < 3)
    {
        Console.Error.WriteLine("usage: Tumblow.Bot child <data folder> <seed>");
        return 2;
    }
    return CrashChild.Run(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
}

int games = 1000, seed = 1, maxMoves = 400;
double leave = BotRun.DefaultLeaveChance;
int[] modes = BotRun.AllModes;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
    switch (args[i])
    {
        case "play":
            break;
        case "--games":
            games = int.Parse(Next(), CultureInfo.InvariantCulture);
            break;
        case "--seed":
            seed = int.Parse(Next(), CultureInfo.InvariantCulture);
            break;
        case "--max-moves":
            maxMoves = int.Parse(Next(), CultureInfo.InvariantCulture);
            break;
        case "--modes":
            modes = Next().Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            break;
        case "--no-leave":
            leave = 0;
            break;
        default:
            Console.Error.WriteLine("usage: Tumblow.Bot [play] [--games N] [--seed S] [--max-moves M] [--modes 1,2,3,4] [--no-leave] | child <folder> <seed>");
            return 2;
    }
}
var stats = BotRun.Play(games, seed, maxMoves, modes: modes, leaveChance: leave);
Console.WriteLine(stats.Summary());
return stats.Failures.Count == 0 ? 0 : 1;
