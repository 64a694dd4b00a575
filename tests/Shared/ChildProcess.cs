using System.Diagnostics;

namespace Tumblow.Testing.Shared;

/// <summary>A program of ours run as a child process (<c>dotnet Program.dll args</c>) that reports its progress
/// one line at a time on its standard output. The kill tests start one, wait on what it reported, kill it with
/// SIGKILL and then read every line it wrote before it died. Subclasses parse the lines in
/// <see cref="OnLine"/>, which runs under the gate that the waits use.</summary>
internal abstract class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly Task _reader;
    private readonly Task<string> _errors;
    private readonly object _gate = new();
    private readonly string _name;

    protected ChildProcess(string dll, string name, IEnumerable<string> args)
    {
        _name = name;
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (string a in args) info.ArgumentList.Add(a);
        _process = Process.Start(info) ?? throw new InvalidOperationException($"{name} did not start");
        _errors = _process.StandardError.ReadToEndAsync();
        // a thread of its own: a blocking read on a pool thread can wait long for a thread when the machine is
        // loaded and the tests beside it keep the pool busy
        _reader = Task.Factory.StartNew(ReadLines, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>What the child wrote on its standard error, once it has ended.</summary>
    public string Errors => _errors.IsCompleted ? "stderr: " + _errors.Result : "";

    /// <summary>One line of the child's output, parsed by the subclass.</summary>
    protected abstract void OnLine(string line);

    private void ReadLines()
    {
        while (_process.StandardOutput.ReadLine() is { } line)
        {
            lock (_gate)
            {
                OnLine(line);
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Waits until <paramref name="done"/> holds, the child's output ends, or the time is up.</summary>
    protected bool WaitUntil(Func<bool> done, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (!done())
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || _reader.IsCompleted) return done();
                Monitor.Wait(_gate, left < TimeSpan.FromMilliseconds(100) ? left : TimeSpan.FromMilliseconds(100));
            }
            return true;
        }
    }

    /// <summary>Waits for the child to end on its own; true when it ended with exit code 0.</summary>
    public bool WaitExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _reader.Wait(timeout);
        return _process.ExitCode == 0;
    }

    /// <summary>SIGKILL, then every line the child wrote before it died.</summary>
    public void KillAndDrain()
    {
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // it had already ended
        }
        _process.WaitForExit();
        if (!_reader.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException($"the output of {_name} did not end");
    }

    public void Dispose()
    {
        if (!_process.HasExited) KillAndDrain();
        _process.Dispose();
    }
}
