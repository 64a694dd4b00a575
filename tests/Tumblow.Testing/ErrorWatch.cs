namespace Tumblow.Testing;

/// <summary>The errors a test expects the game to log. When its harness is disposed, any other error or caught
/// exception the game logged during the test fails it: a fault the game survived by logging it is still a
/// fault.</summary>
public sealed class ErrorWatch
{
    private readonly List<string> _expected = new();

    /// <summary>The game may log errors that contain <paramref name="fragment"/> during this test.</summary>
    public void Expect(string fragment) => _expected.Add(fragment);

    /// <summary>The errors of <paramref name="log"/> that no expectation covers.</summary>
    public List<string> Unexpected(EngineLog log)
    {
        var errors = log.Recent.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        var unexpected = errors.Where(e => !_expected.Any(x => e.Contains(x, StringComparison.Ordinal))).ToList();
        // the log keeps its most recent lines only: errors that scrolled out cannot be told expected
        int unseen = log.ErrorCount - errors.Count;
        if (unseen > 0) unexpected.Add($"{unseen} more error(s), no longer in the log's recent lines");
        return unexpected;
    }

    /// <summary>Throws when the game logged an error the test did not expect.</summary>
    public void Check(EngineLog log)
    {
        var unexpected = Unexpected(log);
        if (unexpected.Count > 0)
            throw new UnexpectedErrorException("the game logged errors the test did not expect:\n  " + string.Join("\n  ", unexpected));
    }
}

/// <summary>The game logged an error that the test did not declare with <see cref="ErrorWatch.Expect"/>.</summary>
public sealed class UnexpectedErrorException(string message) : Exception(message);
