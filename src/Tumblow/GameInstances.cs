namespace Tumblow;

/// <summary>Where the game's process-wide objects live: the singletons' instances (<c>GameInfo.inst</c>,
/// <c>GameView.inst</c>, <c>TimeMgr.Instance</c> ...) and the few other statics that change while the game
/// runs.</summary>
/// <remarks>
/// Each lives in a <see cref="GameStatic{T}"/> field of its own class, which enrols itself here when that class
/// is first used. <see cref="ResetAll"/> puts every one back to its first value at once, so a test starts from
/// a game that was never built, and a new singleton cannot be left out of the reset: it only has to keep its
/// instance in a <see cref="GameStatic{T}"/> (a test checks that every static the game changes does).
/// The instances themselves are built as start-up builds them, in the order of the start-up sequence.
/// </remarks>
public static class GameInstances
{
    private static readonly List<IGameStatic> All = new();

    internal static void Enrol(IGameStatic value)
    {
        lock (All) All.Add(value);
    }

    /// <summary>Forgets every instance and puts every process-wide value of the game back to its first value.</summary>
    public static void ResetAll()
    {
        lock (All)
        {
            foreach (var value in All) value.Reset();
        }
    }
}

internal interface IGameStatic
{
    void Reset();
}

/// <summary>A process-wide value of the game: a singleton's instance (null until it is built) or a static the
/// design names. <see cref="GameInstances.ResetAll"/> puts it back to the value it was made with.</summary>
public sealed class GameStatic<T> : IGameStatic
{
    private readonly T _first;

    public GameStatic(T first)
    {
        _first = first;
        Value = first;
        GameInstances.Enrol(this);
    }

    public T Value { get; set; }

    void IGameStatic.Reset() => Value = _first;
}
