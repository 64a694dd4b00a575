namespace Tumblow.Platform.Engine;

/// <summary>Opens the player's preference store at start-up.</summary>
public static class PrefStoreFactory
{
    /// <summary>Name of the game's folder under the user's data folder.</summary>
    public const string AppFolderName = "tumblow";

    /// <summary>The store in the user's data folder (<c>$XDG_DATA_HOME/tumblow</c>, else
    /// <c>~/.local/share/tumblow</c>), or in <paramref name="dataDirOverride"/> (<c>--data-dir</c>).</summary>
    public static IPrefStore Open(string? dataDirOverride = null, EngineLog? log = null)
    {
        string dir;
        try
        {
            dir = DataFolder.Resolve(AppFolderName, dataDirOverride);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory(dataDirOverride ?? AppFolderName, e, log);
        }
        return OpenInFolder(dir, log);
    }

    /// <summary><c>prefs.db</c> in <paramref name="folder"/>. When no file can be kept there at all (the folder
    /// cannot be created or written), the game still starts, on a store in memory, with an error logged: the
    /// player loses this run's progress instead of the game refusing to start.</summary>
    /// <exception cref="PrefStoreInUseException">The file is held by another copy of the game. This copy must
    /// not start: on a store in memory it would show the player an empty board in place of their save, and
    /// throw away whatever they played in it.</exception>
    public static IPrefStore OpenInFolder(string folder, EngineLog? log = null)
    {
        try
        {
            return SqlitePrefStore.OpenInFolder(folder, log);
        }
        catch (PrefStoreInUseException e)
        {
            (log ?? Engine.Log).Error($"{e.Message}; this copy does not start, the one already running keeps the save");
            throw;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException
                                      or Microsoft.Data.Sqlite.SqliteException)
        {
            return InMemory(folder, e, log);
        }
    }

    private static MemoryPrefStore InMemory(string where, Exception e, EngineLog? log)
    {
        (log ?? Engine.Log).Error($"no preference file can be kept in {where} ({e.Message}); this run's progress will not be saved");
        return new MemoryPrefStore();
    }
}
