namespace Tumblow.Platform.Engine;

/// <summary>Where the player's files live: the user's data folder, or the folder given with --data-dir.</summary>
public static class DataFolder
{
    public static string Resolve(string appName, string? overridePath = null)
    {
        string dir;
        if (!string.IsNullOrEmpty(overridePath))
        {
            dir = Path.GetFullPath(overridePath);
        }
        else if (OperatingSystem.IsWindows())
        {
            dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), Capitalised(appName));
        }
        else if (OperatingSystem.IsMacOS())
        {
            dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
                "Library", "Application Support", Capitalised(appName));
        }
        else
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            dir = Path.Combine(root, appName.ToLowerInvariant());
        }
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static string Capitalised(string name) =>
        name.Length == 0 ? name : char.ToUpperInvariant(name[0]) + name[1..].ToLowerInvariant();
}
